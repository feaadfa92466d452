using Dashfall.Engine.Audio;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;

namespace Dashfall.Presentation;

/// <summary>
/// The ways of starting a sound on a source. Each sets what it is given (clip, pitch) and plays; a form
/// without a pitch leaves the source at the pitch it last had. Integer pitches are pitch levels, one
/// semitone each; floats are plain pitch factors.
/// </summary>
public static class AudioSourceHelper
{
    /// <summary>One semitone: two to the power 1/12.</summary>
    public const float Scale = 1.0594631f;

    public const float RandomPitchMin = 0.96f, RandomPitchMax = 1.04f;

    public static float PitchForLevel(int pitchLevel) => MathF.Pow(Scale, pitchLevel);

    public static float RandomPitch(SharedRandom random) => random.Range(RandomPitchMin, RandomPitchMax);

    /// <summary>Plays the source's own clip, at a fresh random pitch if asked.</summary>
    public static void PlayClip(AudioSource source, SharedRandom random, bool randomizePitch = true)
    {
        if (randomizePitch) source.Pitch = RandomPitch(random);
        source.Play();
    }

    public static void PlayClip(AudioSource source, float pitch)
    {
        source.Pitch = pitch;
        source.Play();
    }

    public static void PlayClip(AudioSource source, AudioClip clip, float pitch)
    {
        source.Clip = clip;
        PlayClip(source, pitch);
    }

    public static void PlayClip(AudioSource source, AudioClip clip, SharedRandom random, bool randomizePitch = true)
    {
        if (randomizePitch) source.Pitch = RandomPitch(random);
        source.Clip = clip;
        source.Play();
    }

    public static void PlayClip(AudioSource source, IReadOnlyList<AudioClip> clips, SharedRandom random, bool randomizePitch = true) =>
        PlayClip(source, Pick(clips, random), random, randomizePitch);

    public static void PlayClip(AudioSource source, IReadOnlyList<AudioClip> clips, SharedRandom random, float pitch) =>
        PlayClip(source, Pick(clips, random), pitch);

    public static void PlayClip(AudioSource source, int pitchLevel) => PlayClip(source, PitchForLevel(pitchLevel));

    public static void PlayClip(AudioSource source, AudioClip clip, int pitchLevel) => PlayClip(source, clip, PitchForLevel(pitchLevel));

    public static void PlayClip(AudioSource source, IReadOnlyList<AudioClip> clips, SharedRandom random, int pitchLevel) =>
        PlayClip(source, Pick(clips, random), PitchForLevel(pitchLevel));

    /// <summary>Plays after <paramref name="delay"/> seconds of game time, on a routine of <paramref name="runner"/>
    /// (so it dies with the runner's object).</summary>
    public static RoutineHandle PlayClip(Component runner, AudioSource source, float delay, float pitch) =>
        runner.StartRoutine(Delayed(source, delay, pitch));

    public static RoutineHandle PlayClip(Component runner, AudioSource source, float delay, int pitchLevel) =>
        PlayClip(runner, source, delay, PitchForLevel(pitchLevel));

    private static IEnumerator<Wait> Delayed(AudioSource source, float delay, float pitch)
    {
        yield return Wait.Seconds(delay);
        if (source.IsAlive) PlayClip(source, pitch);
    }

    private static AudioClip Pick(IReadOnlyList<AudioClip> clips, SharedRandom random)
    {
        if (clips.Count == 0) throw new ArgumentException("a random pick needs at least one clip", nameof(clips));
        return clips[random.Range(0, clips.Count)];
    }
}
