using Dashfall.Engine.Audio;
using static Dashfall.Engine.Audio.SynthDsp;

namespace Dashfall.Content.Presentation;

/// <summary>How a battle cry is shouted: the syllables, their vowels and the pitch contour.</summary>
public enum CryShape
{
    /// <summary>"Haa!": one open vowel that rises and falls.</summary>
    Shout,
    /// <summary>"Hai!": short and sharp, gliding from e to i and up.</summary>
    Kiai,
    /// <summary>"Yaaah": a long vowel falling away.</summary>
    Yell,
    /// <summary>"Ha-ha!": two quick syllables, the second higher.</summary>
    Double,
    /// <summary>"Ooorah": a low growl opening into a.</summary>
    Roar,
    /// <summary>"Hyaa!": a high rising whoop.</summary>
    Whoop,
}

/// <summary>
/// A character's voice: its pitch, the size of its throat (formants scale with it), how rough and how
/// breathy it sounds. Cries of one voice share its colour; their shapes tell them apart.
/// </summary>
public sealed record Voice(string Name, float PitchHz, float FormantScale = 1f, float Growl = 0f, float Breath = 0.3f);

/// <summary>Synthesised battle cries: a buzzing source through three vowel formants, per voice and shape.</summary>
public static class Voices
{
    private const int Rate = Synth.SampleRate;

    private static readonly (float F1, float F2, float F3) A = (800f, 1200f, 2500f), E = (500f, 1800f, 2500f),
        I = (330f, 2200f, 2950f), O = (450f, 850f, 2400f), U = (320f, 750f, 2300f);

    // One syllable: when it starts and ends (seconds), its vowels, and the pitch at its start, peak and end (× the voice's pitch).
    private readonly record struct Syllable(float Start, float End, (float, float, float) From, (float, float, float) To, float P0, float P1, float P2);

    public static AudioClip Cry(Voice voice, CryShape shape)
    {
        var syllables = shape switch
        {
            CryShape.Kiai => new[] { new Syllable(0f, 0.26f, E, I, 1.05f, 1.35f, 1.25f) },
            CryShape.Yell => new[] { new Syllable(0f, 0.55f, I, A, 1.2f, 1.1f, 0.8f) },
            CryShape.Double => new[] { new Syllable(0f, 0.16f, A, A, 1f, 1.1f, 0.95f), new Syllable(0.2f, 0.42f, A, E, 1.15f, 1.3f, 1.05f) },
            CryShape.Roar => new[] { new Syllable(0f, 0.6f, U, A, 0.8f, 1.05f, 0.85f) },
            CryShape.Whoop => new[] { new Syllable(0f, 0.38f, E, A, 1.1f, 1.6f, 1.45f) },
            _ => new[] { new Syllable(0f, 0.4f, O, A, 0.95f, 1.25f, 1f) },
        };
        float length = syllables[^1].End + 0.02f;
        var b = new float[Samples(length, Rate)];
        var n = new Noise(voice.Name.Length * 131 + (int)shape * 17 + (int)voice.PitchHz);
        foreach (var s in syllables) Sing(b, voice, s, ref n);
        return Finish($"cry_{voice.Name}_{shape.ToString().ToLowerInvariant()}", b);
    }

    private static void Sing(float[] b, Voice v, Syllable s, ref Noise n)
    {
        Filter f1 = new(), f2 = new(), f3 = new(), air = new();
        float phase = 0f, sub = 0f, d = s.End - s.Start;
        int from = (int)(s.Start * Rate), to = Math.Min(b.Length, (int)(s.End * Rate));
        for (int i = from; i < to; i++)
        {
            float t = (float)(i - from) / Rate, x = t / d;
            float contour = x < 0.35f ? s.P0 + (s.P1 - s.P0) * (x / 0.35f) : s.P1 + (s.P2 - s.P1) * ((x - 0.35f) / 0.65f);
            float hz = v.PitchHz * contour * (1f + 0.018f * Sine(5.5f * t) + 0.012f * n.Next());
            phase += hz / Rate;
            sub += hz * 0.5f / Rate;
            // A growl: a sub-octave and a flutter that roughen the buzz.
            float flutter = 1f + v.Growl * 0.5f * Sine(31f * t);
            float src = (Saw(phase) + v.Growl * 0.6f * Square(sub)) * flutter + 0.12f * n.Next();
            float g = MathF.Min(1f, x * 3f);
            float k = v.FormantScale;
            float voiced = f1.Process(src, Mix(s.From.Item1, s.To.Item1, g) * k, 7f, FilterMode.BandPass, Rate)
                + 0.6f * f2.Process(src, Mix(s.From.Item2, s.To.Item2, g) * k, 11f, FilterMode.BandPass, Rate)
                + 0.3f * f3.Process(src, Mix(s.From.Item3, s.To.Item3, g) * k, 15f, FilterMode.BandPass, Rate);
            float breath = air.Process(n.Next(), 1700f * k, 1f, FilterMode.BandPass, Rate) * (0.3f + MathF.Exp(-t * 18f));
            b[i] += (voiced + v.Breath * breath) * Adsr(t, 0.015f, 0.06f, 0.8f, MathF.Min(0.12f, d * 0.4f), d);
        }
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static AudioClip Finish(string name, float[] b)
    {
        RemoveDc(b);
        Declick(b, Rate);
        Normalize(b, 0.8f);
        return new AudioClip(name, b, Rate);
    }
}
