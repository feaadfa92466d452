namespace Dashfall.Engine.Audio;

/// <summary>
/// The building blocks of the synthesiser: a private noise generator (never the game's shared one, so
/// making sounds cannot shift a level's draws), a filter, envelopes and buffer helpers.
/// </summary>
public static class SynthDsp
{
    /// <summary>xorshift32; same seed, same noise.</summary>
    public struct Noise
    {
        private uint _s;
        public Noise(int seed) { _s = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (_s == 0) _s = 1; }
        public uint NextUInt() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        /// <summary>Uniform in [−1, 1).</summary>
        public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;
        /// <summary>Uniform in [0, 1).</summary>
        public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);
    }

    public enum FilterMode { LowPass, BandPass, HighPass }

    /// <summary>
    /// Topology-preserving state-variable filter: stays stable while its cutoff sweeps, up to near Nyquist.
    /// </summary>
    public struct Filter
    {
        private float _ic1, _ic2;

        public float Process(float x, float cutoffHz, float q, FilterMode mode, int sampleRate)
        {
            float fc = Math.Clamp(cutoffHz, 10f, 0.45f * sampleRate);
            float g = MathF.Tan(MathF.PI * fc / sampleRate);
            float k = 1f / MathF.Max(q, 0.05f);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float v3 = x - _ic2;
            float v1 = a1 * _ic1 + a2 * v3;
            float v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.BandPass => v1,
                _ => x - k * v1 - v2,
            };
        }
    }

    /// <summary>Attack-decay envelope: linear rise over <paramref name="attack"/>, then exponential fall to ~−60 dB at <paramref name="length"/>.</summary>
    public static float AttackDecay(float t, float attack, float length)
    {
        if (t < 0f || t >= length) return 0f;
        if (t < attack) return attack > 0f ? t / attack : 1f;
        float d = (t - attack) / MathF.Max(length - attack, 1e-4f);
        return MathF.Exp(-6.9f * d) * (1f - d);
    }

    /// <summary>Linear attack, decay to <paramref name="sustain"/>, hold, linear release ending exactly at <paramref name="length"/>.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float relStart = MathF.Max(length - release, 0f);
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f + (sustain - 1f) * ((t - attack) / decay);
        else level = sustain;
        if (t > relStart && release > 0f) level *= 1f - (t - relStart) / release;
        return level;
    }

    /// <summary>Band-limited-enough waveforms for short effects, from a phase in cycles.</summary>
    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);
    public static float Triangle(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }
    public static float Saw(float phase) { float p = phase - MathF.Floor(phase); return 2f * p - 1f; }
    public static float Square(float phase, float duty = 0.5f) { float p = phase - MathF.Floor(phase); return p < duty ? 1f : -1f; }

    /// <summary>Frequency of a note <paramref name="semitones"/> away from A4 (440 Hz).</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    public static int Samples(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short linear fades at both ends, so a clip never starts or stops with a click.</summary>
    public static void Declick(Span<float> buffer, int sampleRate, float seconds = 0.003f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>Removes a constant offset (filtered noise and thumps can leave one).</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        double sum = 0;
        foreach (var s in buffer) sum += s;
        float mean = (float)(sum / Math.Max(1, buffer.Length));
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/>, scaled.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if ((uint)j >= (uint)target.Length) break;
            target[j] += source[i] * gain;
        }
    }
}
