namespace Dashfall.Engine.Audio;

/// <summary>
/// Mono PCM audio held in memory as floats in [−1, 1]. Clips are immutable once made: a back end may
/// upload the samples once and reuse them for every play.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleCount => _samples.Length;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => SampleRate > 0 ? (float)_samples.Length / SampleRate : 0f;

    /// <summary>Makes a clip from float samples; values outside [−1, 1] are clamped (and NaN silenced) so no back end ever clips.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name ?? "";
        SampleRate = sampleRate;
        _samples = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            _samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f, sampleRate);
    }

    /// <summary>The samples as signed 16-bit PCM (what the device back end uploads).</summary>
    public void CopyToPcm16(Span<short> destination)
    {
        if (destination.Length < _samples.Length) throw new ArgumentException("destination too short", nameof(destination));
        for (int i = 0; i < _samples.Length; i++) destination[i] = (short)MathF.Round(_samples[i] * 32767f);
    }

    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        CopyToPcm16(pcm);
        return pcm;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var s in _samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
