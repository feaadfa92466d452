namespace Dashfall.Engine.Audio;

/// <summary>
/// The back end used headless and when no device opens: silent, but it remembers what was played so
/// tests and bots can assert on sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>The log keeps at most this many plays; older ones are dropped in bulk.</summary>
    public const int MaxRecorded = 4096;

    public readonly struct LiveVoice
    {
        public readonly AudioClip Clip;
        public readonly float Volume, Pitch;
        public readonly bool Loop;
        internal LiveVoice(AudioClip clip, float volume, float pitch, bool loop) { Clip = clip; Volume = volume; Pitch = pitch; Loop = loop; }
        internal LiveVoice With(float? volume = null, float? pitch = null, bool? loop = null) =>
            new(Clip, volume ?? Volume, pitch ?? Pitch, loop ?? Loop);
    }

    private readonly List<AudioPlay> _played = new(256);
    private readonly Dictionary<int, LiveVoice> _live = new();

    public string Name => "null";
    public bool IsDevice => false;

    /// <summary>Plays in order, oldest first (at most <see cref="MaxRecorded"/>).</summary>
    public IReadOnlyList<AudioPlay> Played => _played;
    /// <summary>Every play since the last <see cref="Clear"/>, including any dropped from <see cref="Played"/>.</summary>
    public long TotalPlays { get; private set; }
    public int StopCount { get; private set; }
    /// <summary>Voices still sounding, with their current volume and pitch.</summary>
    public IReadOnlyDictionary<int, LiveVoice> Live => _live;

    public AudioPlay? Last => _played.Count > 0 ? _played[^1] : null;

    public int CountOf(string clipName)
    {
        int n = 0;
        foreach (var p in _played) if (p.Clip.Name == clipName) n++;
        return n;
    }

    public void Clear()
    {
        _played.Clear();
        TotalPlays = 0;
        StopCount = 0;
    }

    public void Prepare(AudioClip clip) { }

    public void Start(int voice, in AudioPlay play)
    {
        if (_played.Count == MaxRecorded) _played.RemoveRange(0, MaxRecorded / 4);
        _played.Add(play);
        TotalPlays++;
        _live[voice] = new LiveVoice(play.Clip, play.Volume, play.Pitch, play.Loop);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_live.TryGetValue(voice, out var v)) _live[voice] = v.With(volume: volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_live.TryGetValue(voice, out var v)) _live[voice] = v.With(pitch: pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_live.TryGetValue(voice, out var v)) _live[voice] = v.With(loop: loop);
    }

    public void Stop(int voice)
    {
        if (_live.Remove(voice)) StopCount++;
    }

    public void Finished(int voice) => _live.Remove(voice);
    public void Update() { }
    public void Dispose() => _live.Clear();
}
