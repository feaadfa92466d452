namespace Dashfall.Engine.Audio;

/// <summary>One sound started on a back end, with everything a test may want to assert on.</summary>
/// <param name="Volume">What the listener gets: source volume × one-shot scale × mixer gain.</param>
/// <param name="SourceVolume">Source volume × one-shot scale, before the mixer.</param>
/// <param name="Time">Real seconds (the scene clock's unscaled time) when it started.</param>
public readonly record struct AudioPlay(
    AudioClip Clip, float Volume, float SourceVolume, float Pitch, bool Loop, bool OneShot,
    float Time, string SourceName, string GroupName);

/// <summary>
/// Where voices go. The audio system decides what plays, for how long and how loud; a back end only
/// makes it audible (or records it). All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsDevice { get; }
    /// <summary>Uploads a clip ahead of its first play, so the first hit of a level does not stall.</summary>
    void Prepare(AudioClip clip);
    void Start(int voice, in AudioPlay play);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Cuts a voice short.</summary>
    void Stop(int voice);
    /// <summary>The voice ran to its end; whatever it held may be reused.</summary>
    void Finished(int voice);
    /// <summary>Once a frame, for back ends that must babysit playback (restarting loops).</summary>
    void Update();
}
