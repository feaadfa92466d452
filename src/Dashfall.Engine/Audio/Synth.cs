/*
 * Synthesises the game's sound effects as float buffers. Every generator except FeverLoop takes
 * the same path: size a buffer with Samples, fill it sample by sample from oscillators, envelopes
 * and filtered noise, then pass it to Finish, which conditions it and wraps it in an AudioClip.
 * FeverLoop does that last step itself because its ends must join. Generators share no mutable
 * state: each creates its own Noise and Filter values. Both are structs that change on every call,
 * so they must stay in plain locals, and the order of draws is part of the sound. Catalog pairs
 * names with generator calls, and BuildLibrary runs them.
 */
using static Dashfall.Engine.Audio.SynthDsp;

namespace Dashfall.Engine.Audio;

/// <summary>
/// The numeric values 0, 1 and 2 feed the noise seed in Explosion, so reordering the members
/// changes how the blasts sound.
/// </summary>
public enum ExplosionSize { Small, Medium, Big }

/// <summary>
/// The numeric value is mixed into the noise seed in Battlecry, so the order of the members
/// matters.
/// </summary>
public enum CryVoice { Low, High }

/// <summary>
/// The game's sounds, made from noise, oscillators, envelopes and filters at start-up instead of shipped
/// as recordings. Every generator is deterministic: the same parameters give the same samples. Peaks are
/// set per sound so the mix keeps its balance (buttons quiet, big explosions loud).
/// </summary>
public static class Synth
{
    /// <summary>
    /// Nothing above half this rate, 11025 Hz, can be represented, and Filter clamps its cutoff to
    /// 0.45 of it, 9922.5 Hz. Changing the rate therefore changes the timbre, as do the per-sample
    /// decays and chances in Explosion and Spark.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Airy swish of a dash: band-passed noise whose centre rises and falls.</summary>
    public static AudioClip Whoosh(int seed = 0, float duration = 0.3f, float lowHz = 450f, float highHz = 2600f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed);
        var f = new Filter();
        // Moves the moment of the loudest, brightest point. The sine peaks where x^skew = 0.5, so
        // seed 0 (skew 0.6) peaks about 31% into the clip and seed 2 (skew 0.8) about 42%.
        float skew = 0.6f + 0.1f * (seed % 3);
        for (int i = 0; i < b.Length; i++)
        {
            float x = (float)i / b.Length;
            float shape = MathF.Sin(MathF.PI * MathF.Pow(x, skew));
            float fc = lowHz + (highHz - lowHz) * shape;
            // Squaring the shape makes loudness rise later and fall sooner than the filter centre,
            // so the sweep is heard mainly around its top.
            b[i] = f.Process(n.Next(), fc, 1.4f, FilterMode.BandPass, SampleRate) * shape * shape;
        }
        return Finish(name ?? $"whoosh_{seed}", b, 0.7f);
    }

    /// <summary>Blunt hit: a falling low thump, a click and a short crunch.</summary>
    public static AudioClip Impact(int seed = 0, float duration = 0.25f, float bodyHz = 80f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed);
        Filter hp = new(), lp = new();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Starts at 3.5 times bodyHz and settles on it: with 80 Hz the thump begins at 280 Hz
            // and is near 154 Hz after 25 ms.
            float hz = bodyHz * (1f + 2.5f * MathF.Exp(-t * 40f));
            // Phase is summed from the current frequency. Computing Sine(hz * t) with a changing
            // hz would also shift the cycles already played and bend the pitch wrongly.
            phase += hz / SampleRate;
            float thump = Sine(phase) * MathF.Exp(-t * 16f);
            // One draw feeds both filters, so click and crunch are the high and low parts of the
            // same noise burst.
            float w = n.Next();
            float click = hp.Process(w, 3000f, 0.7f, FilterMode.HighPass, SampleRate) * MathF.Exp(-t * 260f);
            float crunch = lp.Process(w, 300f + 1800f * MathF.Exp(-t * 30f), 0.9f, FilterMode.LowPass, SampleRate) * MathF.Exp(-t * 24f);
            b[i] = thump + 0.6f * click + 0.7f * crunch;
        }
        return Finish(name ?? "impact", b, 0.85f, fadeEnds: false);
    }

    /// <summary>Blade hit: a bright noise sweep downwards with a short metallic ring.</summary>
    public static AudioClip Slash(int seed = 0, float duration = 0.3f, float ringHz = 1700f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed);
        var f = new Filter();
        // Four ring pitches, repeating every four seeds: 1700, 1819, 1938 and 2057 Hz for seeds 0
        // to 3 at the default ringHz.
        float ring = ringHz * (1f + 0.07f * (seed % 4));
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float fc = 1400f + 6000f * MathF.Exp(-t * 14f);
            float swish = f.Process(n.Next(), fc, 1.1f, FilterMode.BandPass, SampleRate) * AttackDecay(t, 0.008f, duration);
            // The ring keeps a constant pitch, so the phase can be written directly as frequency
            // times t. The ratios 2.76 and 5.4 are not whole numbers, which makes it sound like
            // metal and not like a musical note.
            float metal = (Sine(ring * t) + 0.6f * Sine(ring * 2.76f * t) + 0.35f * Sine(ring * 5.4f * t)) * MathF.Exp(-t * 15f);
            b[i] = swish + 0.22f * metal;
        }
        return Finish(name ?? $"slash_{seed}", b, 0.75f);
    }

    /// <summary>Blast: low-passed noise whose cutoff falls, a sub thump and crackle; bigger is longer and deeper.</summary>
    public static AudioClip Explosion(ExplosionSize size, int seed = 0, string? name = null)
    {
        (float d, float fcHi, float fcLo, float thumpHz, float crackle, float peak) = size switch
        {
            ExplosionSize.Small => (0.45f, 3200f, 220f, 75f, 0.004f, 0.7f),
            ExplosionSize.Medium => (0.8f, 2400f, 140f, 58f, 0.003f, 0.85f),
            _ => (1.4f, 1800f, 90f, 42f, 0.0025f, 0.95f),
        };
        var b = new float[Samples(d, SampleRate)];
        // The offset gives each size its own noise for the same seed: seed 0 uses 0, 101 and 202.
        var n = new Noise(seed + 101 * (int)size);
        Filter body = new(), crack = new();
        float phase = 0f, spark = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float x = t / d;
            // Falls by time relative to the clip length, so each size completes the same sweep. A
            // small blast goes from 3200 Hz to about 240 Hz at its end.
            float fc = fcLo + (fcHi - fcLo) * MathF.Exp(-x * 5f);
            float rumble = body.Process(n.Next(), fc, 0.8f, FilterMode.LowPass, SampleRate) * AttackDecay(t, 0.004f, d);
            phase += thumpHz * (1f + 1.5f * MathF.Exp(-t * 25f)) / SampleRate;
            float thump = Sine(phase) * MathF.Exp(-t * 7f / d);
            // The chance is per sample and shrinks to zero by the end. A small blast has about
            // 9900 samples, so an average chance of 0.002 gives roughly 20 sparks. This draw sits
            // between the rumble and crackle draws, and moving it changes all three.
            if (n.Next01() < crackle * (1f - x)) spark = 1f;
            // Halves the spark about every 99 samples, or 4.5 ms. A new spark resets the level to
            // 1 and does not add to what is left.
            spark *= 0.993f;
            float cr = crack.Process(n.Next() * spark, 2500f, 0.7f, FilterMode.HighPass, SampleRate);
            b[i] = 1.6f * rumble + 0.9f * thump + 0.35f * cr;
        }
        return Finish(name ?? size switch
        {
            ExplosionSize.Small => "explosion_small",
            ExplosionSize.Medium => "explosion_medium",
            _ => "explosion_big",
        }, b, peak, fadeEnds: false);
    }

    /// <summary>Magical blast: a resonant saw zap diving in pitch, ring-modulated, over a noise shimmer.</summary>
    public static AudioClip EnergyExplosion(int seed = 0, float duration = 0.9f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed + 7);
        Filter lp = new(), hp = new();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float hz = 80f + 1100f * MathF.Exp(-t * 6f);
            phase += hz / SampleRate;
            // The cutoff follows the pitch at three times its frequency, so the tone keeps its
            // colour while diving from 1180 Hz towards 80 Hz. Multiplying by a 30 Hz sine pulses
            // the zap sixty times a second, starting from silence.
            float zap = lp.Process(Saw(phase), hz * 3f, 4f, FilterMode.LowPass, SampleRate) * Sine(30f * t);
            float shimmer = hp.Process(n.Next(), 5000f, 0.7f, FilterMode.HighPass, SampleRate) * MathF.Exp(-t * 5f);
            b[i] = (zap + 0.3f * shimmer) * AttackDecay(t, 0.006f, duration);
        }
        return Finish(name ?? "explosion_energy", b, 0.85f);
    }

    /// <summary>A sharp crack, then a long rolling rumble with a second swell.</summary>
    public static AudioClip Thunder(int seed = 0, float duration = 2.2f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed + 13);
        Filter crackF = new(), rumbleF = new(), wobbleF = new();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float w = n.Next();
            float crack = crackF.Process(w, 2500f, 0.7f, FilterMode.HighPass, SampleRate) * MathF.Exp(-t * 28f);
            // Slowly wandering loudness: noise smoothed down to a few hertz.
            float wobble = 0.6f + 4f * MathF.Abs(wobbleF.Process(n.Next(), 5f, 0.7f, FilterMode.LowPass, SampleRate));
            // The first swell starts its release at 40% of the clip, 0.88 s by default. The second
            // begins at 0.35 s and peaks at 0.43 s; before that AttackDecay gets a negative time
            // and returns 0. A clip shorter than 0.35 s has no second swell.
            float swell = Adsr(t, 0.05f, 0.3f, 0.6f, duration * 0.6f, duration) + 0.7f * AttackDecay(t - 0.35f, 0.08f, duration - 0.35f);
            float rumble = rumbleF.Process(w, 150f + 350f * MathF.Exp(-t * 2f), 0.9f, FilterMode.LowPass, SampleRate) * swell * wobble;
            b[i] = 0.8f * crack + 2.5f * rumble;
        }
        return Finish(name ?? "thunder", b, 0.9f);
    }

    /// <summary>Electric crackle: a scatter of tiny high-passed noise grains.</summary>
    public static AudioClip Spark(int seed = 0, float duration = 0.35f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed + 29);
        var hp = new Filter();
        float grain = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            // About 27 grains in the default 0.35 s (7700 samples times 0.0035), each at a random
            // level from 0.4 to 1. A hit takes an extra draw, so changing the chance alters all
            // the noise after it.
            if (n.Next01() < 0.0035f) grain = 0.4f + 0.6f * n.Next01();
            grain *= 0.99f;
            b[i] = hp.Process(n.Next() * grain, 4000f, 0.8f, FilterMode.HighPass, SampleRate) * AttackDecay(t, 0.002f, duration);
        }
        return Finish(name ?? "spark", b, 0.6f);
    }

    /// <summary>Bubble pop: a short sine whose pitch jumps upwards.</summary>
    public static AudioClip Pop(int seed = 0, float baseHz = 520f, float duration = 0.12f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        // The seed sets the pitch here, not any noise: seeds 0, 1 and 2 give 520, 582 and 645 Hz.
        // It is not wrapped, so large seeds keep climbing.
        float hz0 = baseHz * (1f + 0.12f * seed);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The pitch rises from hz0 towards 2.2 times hz0, 520 to 1144 Hz for seed 0, and most
            // of the rise is over within 40 ms.
            phase += hz0 * (1f + 1.2f * (1f - MathF.Exp(-t * 60f))) / SampleRate;
            b[i] = Sine(phase) * AttackDecay(t, 0.002f, duration);
        }
        return Finish(name ?? $"pop_{seed}", b, 0.6f);
    }

    /// <summary>Interface click: a very short tonal tick.</summary>
    public static AudioClip ButtonClick(float hz = 1100f, float duration = 0.06f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The decay still leaves about 1.5% of the level at 0.06 s, and the end fade in Finish
            // takes that down to zero.
            b[i] = (Sine(hz * t) + 0.25f * Square(hz * 0.5f * t)) * MathF.Exp(-t * 70f);
        }
        return Finish(name ?? "button", b, 0.5f);
    }

    /// <summary>Bell-like chime made of slightly inharmonic partials.</summary>
    public static AudioClip Star(float hz = 1318.5f, float duration = 0.6f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        AddBell(b, 0, hz, duration, 1f);
        return Finish(name ?? "star", b, 0.6f);
    }

    /// <summary>A rising arpeggio of chimes: three notes, or five with a sparkle when <paramref name="perfect"/>.</summary>
    public static AudioClip Stars(bool perfect = false, string? name = null)
    {
        // Semitones above A4, as Note expects: 15 is about 1047 Hz, and 27 is one octave higher.
        float[] notes = perfect ? new[] { 15f, 19f, 22f, 27f, 31f } : new[] { 15f, 19f, 22f };
        float step = 0.1f, tail = 0.7f;
        // Leaves room for the last bell to ring its full tail: 0.9 s for three notes, 1.1 s for
        // five. Bells start 0.1 s apart but last 0.7 s, so they overlap and AddBell has to add.
        float d = step * (notes.Length - 1) + tail;
        var b = new float[Samples(d, SampleRate)];
        for (int k = 0; k < notes.Length; k++)
            AddBell(b, Samples(step * k, SampleRate), Note(notes[k]), tail, k == notes.Length - 1 ? 1f : 0.8f);
        if (perfect)
        {
            var n = new Noise(31);
            var hp = new Filter();
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / SampleRate;
                // The delayed envelope is silent until 0.3 s, so the sparkle enters together with
                // the fourth note.
                b[i] += 0.15f * hp.Process(n.Next(), 7000f, 0.7f, FilterMode.HighPass, SampleRate) * AttackDecay(t - 0.3f, 0.05f, d - 0.3f);
            }
        }
        return Finish(name ?? (perfect ? "perfect_stars" : "stars"), b, 0.7f);
    }

    /// <summary>Fever starts: a rising resonant saw sweep over a swelling hiss.</summary>
    public static AudioClip FeverOn(int seed = 0, float duration = 0.7f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var n = new Noise(seed + 41);
        Filter lp = new(), hp = new();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float x = t / duration;
            // Climbs three octaves at an even musical rate: 180 Hz at the start, 360 Hz after a
            // third, 1440 Hz at the end.
            float hz = 180f * MathF.Pow(8f, x);
            phase += hz / SampleRate;
            // The second saw runs 0.5% sharp, so the pair beats slowly and sounds thicker. The
            // phase must stay unwrapped: resetting it to 0 at each cycle would make the scaled
            // copy jump.
            float saw = lp.Process(Saw(phase) + 0.5f * Saw(phase * 1.005f), hz * 4f, 3f, FilterMode.LowPass, SampleRate);
            float hiss = hp.Process(n.Next(), 3000f, 0.7f, FilterMode.HighPass, SampleRate) * x;
            b[i] = (saw + 0.35f * hiss) * Adsr(t, 0.05f, 0.1f, 0.9f, 0.15f, duration);
        }
        return Finish(name ?? "fever_on", b, 0.75f);
    }

    /// <summary>
    /// A drum-and-bass loop for fever time. Its length is exactly <paramref name="beats"/> beats and every
    /// note dies out inside it, so it loops without a seam.
    /// </summary>
    public static AudioClip FeverLoop(float bpm = 140f, int beats = 8, string? name = null)
    {
        float beat = 60f / bpm;
        // At 140 bpm a beat is 9450 samples, an eighth 4725 and eight beats 75600, so the rounded
        // lengths used below divide the buffer evenly. Check this when changing the tempo.
        var b = new float[Samples(beat * beats, SampleRate)];
        var n = new Noise(53);
        var hatF = new Filter();
        var bassF = new Filter();
        // One semitone offset from A4 per eighth note. Eight entries fill four beats, so the
        // default eight beats play the line twice; a beat count that is not a multiple of four
        // cuts it short.
        float[] bassLine = { -33f, -33f, -21f, -33f, -28f, -28f, -26f, -21f };
        int eighth = Samples(beat / 2f, SampleRate);
        for (int i = 0; i < b.Length; i++)
        {
            int inBeat = i % Samples(beat, SampleRate);
            float tb = (float)inBeat / SampleRate;
            // The phase is written in closed form and restarts each beat, so every kick is
            // identical. Its slope falls from 111 Hz to 45 Hz.
            float kick = Sine(45f * tb + 2.2f * (1f - MathF.Exp(-tb * 30f))) * MathF.Exp(-tb * 12f);
            int e = i / eighth;
            float te = (float)(i % eighth) / SampleRate;
            // Hats sound only on the off-beat eighths. On the others the right side is not
            // evaluated, so neither the noise nor the filter advances.
            float hat = (e % 2 == 1) ? hatF.Process(n.Next(), 7000f, 0.7f, FilterMode.HighPass, SampleRate) * MathF.Exp(-te * 60f) : 0f;
            float hz = Note(bassLine[e % bassLine.Length]);
            // The phase restarts with te on each eighth, and the envelope reaches zero at the end
            // of the note, which hides that restart.
            float bass = bassF.Process(Saw(hz * te), 500f + 1500f * MathF.Exp(-te * 18f), 2f, FilterMode.LowPass, SampleRate)
                * Adsr(te, 0.005f, 0.05f, 0.6f, 0.04f, beat / 2f);
            b[i] = 0.9f * kick + 0.25f * hat + 0.45f * bass;
        }
        // Finish is bypassed because its end fades would cut into the first kick and leave a dip
        // at every repeat.
        RemoveDc(b);
        Normalize(b, 0.6f);
        return new AudioClip(name ?? "fever_loop", b, SampleRate);
    }

    /// <summary>
    /// Semitones from A4, one row per variant. The first note of a row also sets the held bass, and
    /// the last note is the one Jingle sustains.
    /// </summary>
    private static readonly float[][] JingleMelodies =
    {
        new[] { 3f, 7f, 10f, 15f },
        new[] { -2f, 3f, 7f, 10f, 7f, 15f },
        new[] { 3f, 5f, 7f, 10f, 12f, 15f },
    };

    /// <summary>Level-complete fanfare: a short melody in triangle tones over a held bass note. Three variants.</summary>
    public static AudioClip Jingle(int variant = 0, float noteSeconds = 0.11f, string? name = null)
    {
        // Any variant wraps onto a row, but the default name keeps the number given: variant 3
        // plays the first melody as level_complete_3.
        var melody = JingleMelodies[Math.Abs(variant) % JingleMelodies.Length];
        float last = 0.55f;
        float d = noteSeconds * (melody.Length - 1) + last;
        var b = new float[Samples(d, SampleRate)];
        for (int k = 0; k < melody.Length; k++)
        {
            bool isLast = k == melody.Length - 1;
            // Inner notes last 1.2 steps, so each overlaps the next by a fifth of a step (22 ms by
            // default) and the melody has no gaps.
            float len = isLast ? last : noteSeconds * 1.2f;
            float hz = Note(melody[k]);
            int start = Samples(noteSeconds * k, SampleRate);
            for (int i = 0; start + i < b.Length && i < Samples(len, SampleRate); i++)
            {
                float t = (float)i / SampleRate;
                // This factor scales the whole phase and not a per-sample step, so the vibrato
                // widens the longer the note is held.
                float vib = isLast ? 1f + 0.004f * Sine(5.5f * t) : 1f;
                b[start + i] += (Triangle(hz * vib * t) + 0.3f * Sine(2f * hz * t)) * Adsr(t, 0.005f, 0.05f, 0.7f, 0.05f, len);
            }
        }
        // Two octaves below the first note: 3 becomes -21, about 131 Hz.
        float bassHz = Note(melody[0] - 24f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            b[i] += 0.5f * Sine(bassHz * t) * Adsr(t, 0.01f, 0.1f, 0.7f, 0.2f, d);
        }
        return Finish(name ?? $"level_complete_{variant}", b, 0.7f);
    }

    /// <summary>
    /// Centre frequencies in hertz for the three band-pass filters of Battlecry. Entries 0 and 1
    /// are its target vowels, so the order matters.
    /// </summary>
    private static readonly (float F1, float F2, float F3)[] Vowels =
    {
        (800f, 1200f, 2500f),  // a
        (500f, 1800f, 2500f),  // e
        (350f, 2100f, 2900f),  // i
        (450f, 900f, 2400f),   // o
    };

    /// <summary>
    /// A shouted syllable: a buzzing vocal source with vibrato through three vowel formants, gliding from one
    /// vowel to another. <paramref name="variant"/> picks the vowels and the pitch contour.
    /// </summary>
    public static AudioClip Battlecry(CryVoice voice = CryVoice.Low, int variant = 0, string? name = null)
    {
        int v = Math.Abs(variant);
        float d = 0.34f + 0.06f * (v % 3);
        float f0 = (voice == CryVoice.Low ? 150f : 290f) * (1f + 0.05f * (v % 3));
        // Start and target always differ: an even v starts from entry 1 or 3 and ends on 0, an odd
        // v starts from 2 or 0 and ends on 1.
        var from = Vowels[(v + 1) % Vowels.Length];
        var to = Vowels[v % 2 == 0 ? 0 : 1];
        var b = new float[Samples(d, SampleRate)];
        var n = new Noise(61 + v + 10 * (int)voice);
        Filter a = new(), bb = new(), c = new(), breath = new();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float x = t / d;
            // The vowel change is finished a quarter of the way in; the rest of the shout holds
            // the target.
            float glide = MathF.Min(1f, x * 4f);
            // The pitch factor rises from 1 to about 1.19 at 31% of the clip, is back to 0.875 at
            // 62.5%, and sinks to 0.8 at the end.
            float contour = 1f + 0.25f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.6f)) - 0.2f * x;
            float hz = f0 * contour * (1f + 0.015f * Sine(6f * t) + 0.01f * n.Next());
            phase += hz / SampleRate;
            float src = Saw(phase) + 0.15f * n.Next();
            float f1 = from.F1 + (to.F1 - from.F1) * glide;
            float f2 = from.F2 + (to.F2 - from.F2) * glide;
            float f3 = from.F3 + (to.F3 - from.F3) * glide;
            // Each formant needs its own Filter, since the state belongs to one band. The
            // band-pass output peaks at a gain of q, so the weights give 8, 7.2 and 4.8 at the
            // three centres.
            float voiced = a.Process(src, f1, 8f, FilterMode.BandPass, SampleRate)
                + 0.6f * bb.Process(src, f2, 12f, FilterMode.BandPass, SampleRate)
                + 0.3f * c.Process(src, f3, 16f, FilterMode.BandPass, SampleRate);
            float air = breath.Process(n.Next(), 1800f, 1f, FilterMode.BandPass, SampleRate) * MathF.Exp(-t * 20f);
            b[i] = (voiced + 0.4f * air) * Adsr(t, 0.02f, 0.08f, 0.8f, 0.12f, d);
        }
        return Finish(name ?? $"battlecry_{(voice == CryVoice.Low ? "low" : "high")}_{v}", b, 0.8f);
    }

    /// <summary>An enemy goes down: a falling square tone over a soft thump.</summary>
    public static AudioClip EnemyDefeat(int seed = 0, float duration = 0.4f, string? name = null)
    {
        var b = new float[Samples(duration, SampleRate)];
        var lp = new Filter();
        float phase = 0f, thumpPhase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The seed scales only the falling part: seed 0 starts at 650 Hz and seed 1 at 675 Hz,
            // and both sink towards 150 Hz.
            float hz = 150f + 500f * MathF.Exp(-t * 8f) * (1f + 0.05f * seed);
            phase += hz / SampleRate;
            thumpPhase += 60f / SampleRate;
            float tone = lp.Process(Square(phase, 0.35f), 2500f, 0.8f, FilterMode.LowPass, SampleRate) * AttackDecay(t, 0.005f, duration);
            b[i] = 0.6f * tone + 0.8f * Sine(thumpPhase) * MathF.Exp(-t * 20f);
        }
        return Finish(name ?? "enemy_defeat", b, 0.7f);
    }

    /// <summary>
    /// Adds one bell into the buffer without clearing what is there, so chimes can overlap. A tail
    /// that runs past the end is cut off; offset must not be negative.
    /// </summary>
    private static void AddBell(float[] b, int offset, float hz, float duration, float gain)
    {
        ReadOnlySpan<float> ratios = stackalloc[] { 1f, 2f, 3.01f, 4.2f };
        ReadOnlySpan<float> amps = stackalloc[] { 1f, 0.5f, 0.25f, 0.12f };
        int len = Samples(duration, SampleRate);
        for (int i = 0; i < len && offset + i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float s = 0f;
            // Higher partials fade faster, at rates 5, 9, 13 and 17 per second, so the bell starts
            // bright and ends almost pure. The 2 ms ramp below softens the strike.
            for (int k = 0; k < ratios.Length; k++)
                s += amps[k] * Sine(hz * ratios[k] * t) * MathF.Exp(-t * (5f + 4f * k));
            b[offset + i] += gain * s * MathF.Min(1f, t / 0.002f);
        }
    }

    private static AudioClip Finish(string name, float[] b, float peak, bool fadeEnds = true)
    {
        // The order matters. Subtracting the mean can lift silent ends off zero, so the fades come
        // after it, and both steps change the peak, so Normalize comes last. The buffer is changed
        // in place.
        RemoveDc(b);
        // Thumps start on purpose at a zero crossing with full energy; only their tail is faded.
        if (fadeEnds) Declick(b, SampleRate);
        else
        {
            // 66 samples at this rate. Half the length is the upper limit, so a one-sample buffer
            // gives n = 0 and the loop is skipped.
            int n = Math.Min(b.Length / 2, (int)(0.003f * SampleRate));
            // Counts back from the end: the last sample is multiplied by 0, the one 33 places
            // earlier by 0.5.
            for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= (float)i / n;
        }
        Normalize(b, peak);
        return new AudioClip(name, b, SampleRate);
    }

    /// <summary>Every named sound of the game and how to make it.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Make)> Catalog { get; } = new (string, Func<AudioClip>)[]
    {
        ("whoosh_0", () => Whoosh(0)), ("whoosh_1", () => Whoosh(1, 0.26f, 600f, 3000f)), ("whoosh_2", () => Whoosh(2, 0.34f, 400f, 2200f)),
        ("impact", () => Impact()),
        ("slash_0", () => Slash(0)), ("slash_1", () => Slash(1, 0.27f)), ("slash_2", () => Slash(2, 0.33f)),
        ("explosion_small", () => Explosion(ExplosionSize.Small)),
        ("explosion_medium", () => Explosion(ExplosionSize.Medium)),
        ("explosion_big", () => Explosion(ExplosionSize.Big)),
        ("explosion_energy", () => EnergyExplosion()),
        ("thunder", () => Thunder()),
        ("spark", () => Spark()),
        ("pop_0", () => Pop(0)), ("pop_1", () => Pop(1)), ("pop_2", () => Pop(2)),
        ("button", () => ButtonClick()),
        ("star", () => Star()),
        ("stars", () => Stars()),
        ("perfect_stars", () => Stars(perfect: true)),
        ("fever_on", () => FeverOn()),
        ("fever_loop", () => FeverLoop()),
        ("level_complete_0", () => Jingle(0)), ("level_complete_1", () => Jingle(1)), ("level_complete_2", () => Jingle(2)),
        ("battlecry_low_0", () => Battlecry(CryVoice.Low, 0)), ("battlecry_low_1", () => Battlecry(CryVoice.Low, 1)),
        ("battlecry_low_2", () => Battlecry(CryVoice.Low, 2)),
        ("battlecry_high_0", () => Battlecry(CryVoice.High, 0)), ("battlecry_high_1", () => Battlecry(CryVoice.High, 1)),
        ("battlecry_high_2", () => Battlecry(CryVoice.High, 2)),
        ("enemy_defeat", () => EnemyDefeat()),
    };

    /// <summary>Makes every sound of <see cref="Catalog"/>, keyed by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> BuildLibrary()
    {
        var d = new Dictionary<string, AudioClip>(Catalog.Count, StringComparer.Ordinal);
        // Synthesis happens here, afresh on each call. Keys come from Catalog and not from the
        // clips, and a repeated name would silently replace the earlier sound.
        foreach (var (name, make) in Catalog) d[name] = make();
        return d;
    }
}
