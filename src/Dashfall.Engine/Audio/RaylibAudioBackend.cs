using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashfall.Engine.Audio;

/// <summary>
/// Plays voices on the audio device through raylib. Only the window host opens it, on its own thread.
/// Each clip is uploaded once; overlapping plays of one clip use sound aliases (which share the samples).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Simultaneous plays of one clip; a further play steals the oldest.</summary>
    public const int MaxVoicesPerClip = 6;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Slots = new();
        public readonly List<int> SlotVoice = new();   // voice id in each slot, 0 when free
        public readonly List<long> SlotStarted = new();
    }

    private struct VoiceSlot { public ClipSounds Sounds; public int Slot; public bool Loop; }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<int, VoiceSlot> _voices = new();
    private long _startCounter;
    private bool _disposed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default device; null when none is ready (no crash, no retries).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Probing for a device that is plainly absent makes the native sound libraries print a page of
        // errors; skip the probe when nothing could answer it.
        if (!DeviceMayExist()) return null;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.AttachAudioMixedProcessor(&SoftLimit);
        return new RaylibAudioBackend();
    }

    /// <summary>False only where no sound server socket and no sound card exist (Linux containers, CI).</summary>
    internal static bool DeviceMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    // Several loud voices at once (a blow: explosion, impact and fever sounds together) sum past full
    // scale; the limiter bends the top of the range instead of letting the device hard-clip.
    // Runs on the device's audio thread: stateless, no managed allocation.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SoftLimit(void* buffer, uint frames)
    {
        var s = new Span<float>(buffer, (int)frames * 2);   // the device mixes in stereo floats
        for (int i = 0; i < s.Length; i++) s[i] = OutputLimiter.Limit(s[i]);
    }


    public string Name => "raylib";
    public bool IsDevice => true;

    public void Prepare(AudioClip clip) => Get(clip);

    private ClipSounds? Get(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        int n = clip.SampleCount;
        if (n == 0) return null;
        // PERF: the PCM is built in native memory and copied by raylib into its own buffer, then freed.
        short* pcm = (short*)NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            clip.CopyToPcm16(new Span<short>(pcm, n));
            var wave = new Wave
            {
                SampleCount = (uint)n,  // frames per channel; mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            cs = new ClipSounds { Base = sound };
            cs.Slots.Add(sound);
            cs.SlotVoice.Add(0);
            cs.SlotStarted.Add(0);
            _clips[clip] = cs;
            return cs;
        }
        finally { NativeMemory.Free(pcm); }
    }

    public void Start(int voice, in AudioPlay play)
    {
        var cs = Get(play.Clip);
        if (cs == null) return;
        int slot = FreeSlot(cs);
        int previous = cs.SlotVoice[slot];
        if (previous != 0) _voices.Remove(previous);
        var s = cs.Slots[slot];
        cs.SlotVoice[slot] = voice;
        cs.SlotStarted[slot] = ++_startCounter;
        _voices[voice] = new VoiceSlot { Sounds = cs, Slot = slot, Loop = play.Loop };
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, play.Volume);
        Raylib.SetSoundPitch(s, play.Pitch);
        Raylib.PlaySound(s);
    }

    private static int FreeSlot(ClipSounds cs)
    {
        for (int i = 0; i < cs.Slots.Count; i++)
            if (cs.SlotVoice[i] == 0 && !Raylib.IsSoundPlaying(cs.Slots[i])) return i;
        // An alias is only ever made from a valid base sound: aliasing an invalid one crashes the native side.
        if (cs.Slots.Count < MaxVoicesPerClip && Raylib.IsSoundValid(cs.Base))
        {
            var alias = Raylib.LoadSoundAlias(cs.Base);
            if (Raylib.IsSoundValid(alias))
            {
                cs.Slots.Add(alias);
                cs.SlotVoice.Add(0);
                cs.SlotStarted.Add(0);
                return cs.Slots.Count - 1;
            }
        }
        int oldest = 0;
        for (int i = 1; i < cs.Slots.Count; i++) if (cs.SlotStarted[i] < cs.SlotStarted[oldest]) oldest = i;
        return oldest;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sounds.Slots[v.Slot], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sounds.Slots[v.Slot], pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.Loop = loop; _voices[voice] = v; }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sounds.Slots[v.Slot]);
        v.Sounds.SlotVoice[v.Slot] = 0;
    }

    public void Finished(int voice)
    {
        // Not stopped: the system's clock and the device's may differ by a few milliseconds; let the tail play.
        if (!_voices.Remove(voice, out var v)) return;
        v.Sounds.SlotVoice[v.Slot] = 0;
    }

    public void Update()
    {
        // raylib sounds do not loop by themselves: restart a looping voice once its pass is over.
        // The gap is at most one frame.
        foreach (var v in _voices.Values)
        {
            if (!v.Loop) continue;
            var s = v.Sounds.Slots[v.Slot];
            if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var cs in _clips.Values)
        {
            for (int i = 1; i < cs.Slots.Count; i++) Raylib.UnloadSoundAlias(cs.Slots[i]);
            Raylib.UnloadSound(cs.Base);
        }
        _clips.Clear();
        _voices.Clear();
        Raylib.DetachAudioMixedProcessor(&SoftLimit);
        Raylib.CloseAudioDevice();
    }
}
