namespace Dashfall.Engine.Audio;

/// <summary>
/// The scene's audio: owns the back end, the mixer and every sounding voice. Voice lifetimes are
/// computed here from clip length and pitch against the real clock, so "is it still playing" answers
/// the same headless as with a device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Pitch is kept in this range so a voice always ends and a device never gets a silly rate.</summary>
    public const float MinPitch = 1f / 64f, MaxPitch = 64f;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public AudioSource? Owner;
        public AudioMixerGroup Group;
        public float SourceVolume, Scale, Pitch;
        public bool Loop, OneShot;
        // Playback position in clip seconds was Pos0 at real time T0; it advances at Pitch.
        public float Pos0, T0;
    }

    private Voice[] _voices = new Voice[32];
    private int _voiceCount;
    private int _nextVoiceId = 1;
    private AudioMixer _mixer = null!;
    private readonly Action _onMixerChanged;

    /// <summary>Starts on the null back end; the window host calls <see cref="Open"/> to get a device.</summary>
    public AudioSystem() : this(new NullAudioBackend()) { }

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _onMixerChanged = ApplyVolumes;
        Mixer = new AudioMixer();
    }

    public IAudioBackend Backend { get; private set; }
    /// <summary>The recording back end when no device is in use; null when sound goes to a device.</summary>
    public NullAudioBackend? Recorder => Backend as NullAudioBackend;
    public bool HasDevice => Backend.IsDevice;
    public int ActiveVoiceCount => _voiceCount;

    /// <summary>Silences every voice, playing or started later, until cleared (the game's pause); voices keep their
    /// course, so a loop is heard again where it would be.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            ApplyVolumes();
        }
    }
    private bool _muted;

    /// <summary>The output mixer. Replacing it re-routes nothing by itself: sources keep their groups.</summary>
    public AudioMixer Mixer
    {
        get => _mixer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_mixer != null) _mixer.Changed -= _onMixerChanged;
            _mixer = value;
            _mixer.Changed += _onMixerChanged;
            ApplyVolumes();
        }
    }

    /// <summary>
    /// Chooses the back end: the device when <paramref name="preferDevice"/> and one opens, otherwise the
    /// null back end, with one log line when a device was wanted and not found. Returns whether a device is in use.
    /// </summary>
    public bool Open(bool preferDevice, Func<IAudioBackend?>? openDevice = null)
    {
        IAudioBackend? device = null;
        string? reason = null;
        if (preferDevice)
        {
            try { device = (openDevice ?? RaylibAudioBackend.TryOpen)(); }
            catch (Exception e) { reason = e.GetType().Name + ": " + e.Message; device = null; }
            if (device == null)
                Log.Warning("audio: no audio device" + (reason != null ? $" ({reason})" : "") + "; sounds are recorded, not heard");
        }
        SwapBackend(device ?? (Backend is NullAudioBackend ? Backend : new NullAudioBackend()));
        return HasDevice;
    }

    /// <summary>Sends sound to <paramref name="backend"/> from now on (an offline mix, say); the old back end is stopped and disposed.</summary>
    public void UseBackend(IAudioBackend backend) => SwapBackend(backend ?? throw new ArgumentNullException(nameof(backend)));

    private void SwapBackend(IAudioBackend next)
    {
        if (ReferenceEquals(next, Backend)) return;
        StopAll();
        var old = Backend;
        Backend = next;
        old.Dispose();
    }

    public void Preload(AudioClip clip) => Backend.Prepare(clip);

    /// <summary>Once a frame with the real clock: retires voices that ended and lets the back end keep loops going.</summary>
    public void Update(float realTime)
    {
        Reap(realTime);
        Backend.Update();
    }

    public void StopAll()
    {
        for (int i = 0; i < _voiceCount; i++) Backend.Stop(_voices[i].Id);
        Array.Clear(_voices, 0, _voiceCount);
        _voiceCount = 0;
    }

    public void Dispose()
    {
        StopAll();
        _mixer.Changed -= _onMixerChanged;
        Backend.Dispose();
    }

    /// <summary>Plays a clip with no source (interface sounds, tools). Returns the voice id.</summary>
    public int PlayClip(AudioClip clip, float volume, float pitch, float realTime, AudioMixerGroup? group = null) =>
        StartVoice(null, clip, volume, 1f, pitch, false, true, group, realTime);

    public bool IsVoicePlaying(int voice, float realTime)
    {
        Reap(realTime);
        return IndexOf(voice) >= 0;
    }

    public void StopVoice(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        Backend.Stop(voice);
        RemoveAt(i);
    }

    internal int StartVoice(AudioSource? owner, AudioClip clip, float sourceVolume, float scale, float pitch, bool loop,
        bool oneShot, AudioMixerGroup? group, float now)
    {
        Reap(now);
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        var g = group ?? _mixer.Master;
        pitch = ClampPitch(pitch);
        int id = _nextVoiceId++;
        ref var v = ref _voices[_voiceCount++];
        v = new Voice
        {
            Id = id, Clip = clip, Owner = owner, Group = g, SourceVolume = sourceVolume, Scale = scale,
            Pitch = pitch, Loop = loop, OneShot = oneShot, Pos0 = 0f, T0 = now,
        };
        float src = Math.Clamp(sourceVolume * scale, 0f, 1f);
        Backend.Start(id, new AudioPlay(clip, _muted ? 0f : src * g.LinearVolume, src, pitch, loop, oneShot, now,
            owner?.SceneObject?.Name ?? "", g.Name));
        return id;
    }

    internal bool OwnerIsPlaying(AudioSource owner, float now)
    {
        Reap(now);
        for (int i = 0; i < _voiceCount; i++) if (_voices[i].Owner == owner) return true;
        return false;
    }

    internal void StopOwner(AudioSource owner)
    {
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            if (_voices[i].Owner != owner) continue;
            Backend.Stop(_voices[i].Id);
            RemoveAt(i);
        }
    }

    internal void SetOwnerVolume(AudioSource owner, float volume)
    {
        for (int i = 0; i < _voiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Owner != owner) continue;
            v.SourceVolume = volume;
            Backend.SetVolume(v.Id, EffectiveVolume(v));
        }
    }

    internal void SetOwnerPitch(AudioSource owner, float pitch, float now)
    {
        pitch = ClampPitch(pitch);
        for (int i = 0; i < _voiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Owner != owner) continue;
            // Re-anchor so the part already played keeps its old rate.
            v.Pos0 = Position(v, now);
            v.T0 = now;
            v.Pitch = pitch;
            Backend.SetPitch(v.Id, pitch);
        }
    }

    internal void SetOwnerLoop(AudioSource owner, bool loop, float now)
    {
        for (int i = 0; i < _voiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Owner != owner || v.OneShot || v.Loop == loop) continue;
            if (!loop)
            {
                // Finish the current pass rather than stopping dead.
                float len = v.Clip.Length;
                float pos = Position(v, now);
                v.Pos0 = len > 0f ? pos % len : 0f;
                v.T0 = now;
            }
            v.Loop = loop;
            Backend.SetLoop(v.Id, loop);
        }
    }

    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    private static float Position(in Voice v, float now) => v.Pos0 + MathF.Max(0f, now - v.T0) * v.Pitch;

    private float EffectiveVolume(in Voice v) => _muted ? 0f : Math.Clamp(v.SourceVolume * v.Scale, 0f, 1f) * v.Group.LinearVolume;

    private void ApplyVolumes()
    {
        for (int i = 0; i < _voiceCount; i++) Backend.SetVolume(_voices[i].Id, EffectiveVolume(_voices[i]));
    }

    private void Reap(float now)
    {
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            if (v.Loop) continue;
            if (Position(v, now) < v.Clip.Length) continue;
            Backend.Finished(v.Id);
            RemoveAt(i);
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voiceCount; i++) if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        // Order does not matter for voices; swap-remove keeps this O(1).
        _voiceCount--;
        _voices[i] = _voices[_voiceCount];
        _voices[_voiceCount] = default;
    }
}
