namespace Dashfall.Engine.Audio;

/// <summary>
/// A back end with no device: it mixes every sounding voice itself at <see cref="SampleRate"/> against the
/// scene's real clock and hands the result on as 16-bit PCM, so a headless run can be listened to, or
/// measured, afterwards. The mix is rendered lazily: every call first brings the output up to the clock,
/// then applies its change, so a sound starts, stops or changes level on the frame it did in the game.
/// </summary>
public sealed class OfflineMixBackend : IAudioBackend
{
    public const int DefaultSampleRate = Synth.SampleRate;
    private const int ChunkSamples = 2048;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public double Position;   // in clip samples
        public float Volume, Pitch;
        public bool Loop;
    }

    private readonly List<Voice> _voices = new();
    private readonly Func<double> _clock;
    private readonly Action<ReadOnlySpan<short>> _output;
    private readonly float[] _mix = new float[ChunkSamples];
    private readonly short[] _pcm = new short[ChunkSamples];
    private readonly PeakLimiter _limiter;
    private long _rendered;
    private bool _closed;

    public int SampleRate { get; }
    public string Name => "offline mix";
    public bool IsDevice => false;
    /// <summary>Samples handed to the output so far.</summary>
    public long SamplesRendered => _rendered;
    public int LiveVoiceCount => _voices.Count;
    /// <summary>Largest absolute sample handed out, as a fraction of full scale.</summary>
    public float PeakOut { get; private set; }

    /// <param name="clock">Real seconds, the clock sounds run on (the scene clock's unscaled time).</param>
    /// <param name="output">Receives each rendered block of samples, in order.</param>
    public OfflineMixBackend(Func<double> clock, Action<ReadOnlySpan<short>> output, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate);
    }

    /// <summary>Renders the mix up to <paramref name="realTime"/> seconds; time never runs backwards.</summary>
    public void RenderTo(double realTime)
    {
        if (_closed || !(realTime > 0)) return;
        long target = (long)Math.Round(realTime * SampleRate);
        while (_rendered < target)
        {
            int n = (int)Math.Min(ChunkSamples, target - _rendered);
            var mix = _mix.AsSpan(0, n);
            mix.Clear();
            for (int v = _voices.Count - 1; v >= 0; v--)
                if (!MixVoice(v, mix)) _voices.RemoveAt(v);
            for (int i = 0; i < n; i++)
            {
                float s = _limiter.Process(mix[i]);
                PeakOut = MathF.Max(PeakOut, MathF.Abs(s));
                _pcm[i] = (short)MathF.Round(s * short.MaxValue);
            }
            _output(_pcm.AsSpan(0, n));
            _rendered += n;
        }
    }

    private void RenderToNow() => RenderTo(_clock());

    // False once a voice that does not loop has played its last sample.
    private bool MixVoice(int index, Span<float> mix)
    {
        var v = _voices[index];
        var samples = v.Clip.Samples;
        int count = samples.Length;
        if (count == 0) return v.Loop;
        double step = v.Pitch * (double)v.Clip.SampleRate / SampleRate;
        double pos = v.Position;
        float volume = v.Volume;
        for (int i = 0; i < mix.Length; i++)
        {
            if (pos >= count)
            {
                if (!v.Loop) return false;
                pos %= count;
            }
            int at = (int)pos;
            float frac = (float)(pos - at);
            float a = samples[at];
            float b = at + 1 < count ? samples[at + 1] : (v.Loop ? samples[0] : 0f);
            if (volume > 0f) mix[i] += (a + (b - a) * frac) * volume;
            pos += step;
        }
        v.Position = pos;
        _voices[index] = v;
        return true;
    }

    public void Prepare(AudioClip clip) { }

    public void Start(int voice, in AudioPlay play)
    {
        RenderTo(play.Time);
        _voices.Add(new Voice { Id = voice, Clip = play.Clip, Position = 0, Volume = Sanitize(play.Volume), Pitch = play.Pitch, Loop = play.Loop });
    }

    public void SetVolume(int voice, float volume) => Change(voice, (ref Voice v) => v.Volume = Sanitize(volume));
    public void SetPitch(int voice, float pitch) => Change(voice, (ref Voice v) => v.Pitch = AudioSystem.ClampPitch(pitch));
    public void SetLoop(int voice, bool loop) => Change(voice, (ref Voice v) => v.Loop = loop);

    public void Stop(int voice)
    {
        RenderToNow();
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    // The system's own lifetime and the mix's agree to the sample; whatever is left of the tail is let go.
    public void Finished(int voice) => Stop(voice);

    public void Update() => RenderToNow();

    /// <summary>Renders up to <paramref name="realTime"/> and stops: what is still sounding is cut there, and nothing more is handed out.</summary>
    public void Close(double realTime)
    {
        RenderTo(realTime);
        _closed = true;
        _voices.Clear();
    }

    public void Dispose() => Close(_clock());

    private delegate void VoiceChange(ref Voice v);

    private void Change(int voice, VoiceChange change)
    {
        RenderToNow();
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        change(ref v);
        _voices[i] = v;
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == voice) return i;
        return -1;
    }

    private static float Sanitize(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}

/// <summary>
/// Keeps a mix under <see cref="Ceiling"/>: the gain drops at once to whatever a loud sample needs and
/// recovers smoothly over <see cref="ReleaseSeconds"/>, so a pile-up of hits gets quieter rather than
/// square-topped. Below the ceiling it passes samples untouched.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>About −0.9 dB of full scale: the output never reaches the 16-bit limits.</summary>
    public const float Ceiling = 0.9f;
    public const float ReleaseSeconds = 0.15f;

    private readonly float _recover;
    private float _gain;

    public PeakLimiter(int sampleRate)
    {
        _recover = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));
        _gain = 1f;
    }

    public float Gain => _gain;

    public float Process(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float a = MathF.Abs(x);
        float needed = a > Ceiling ? Ceiling / a : 1f;
        _gain = needed < _gain ? needed : MathF.Min(needed, _gain + (1f - _gain) * _recover);
        return Math.Clamp(x * _gain, -Ceiling, Ceiling);
    }
}
