using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object: one clip played with <see cref="Play"/> (restarting it) plus any
/// number of overlapping <see cref="PlayOneShot"/> voices. Volume and pitch changes reach sounds already
/// playing. Sound runs on real time: slow motion does not stretch it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private bool _loop;
    private int _mainVoice;

    public AudioClip? Clip { get; set; }

    /// <summary>Where this source's voices are mixed; null means the mixer's master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (SceneObject != null) Scene.Audio.SetOwnerVolume(this, _volume);
        }
    }

    /// <summary>Playback rate: 2 is an octave up and twice as fast. Kept in [1/64, 64].</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioSystem.ClampPitch(value);
            if (SceneObject != null) Scene.Audio.SetOwnerPitch(this, _pitch, Now);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (SceneObject != null) Scene.Audio.SetOwnerLoop(this, value, Now);
        }
    }

    /// <summary>True while any voice of this source (the main clip or a one-shot) is sounding.</summary>
    public bool IsPlaying => SceneObject != null && Scene.Audio.OwnerIsPlaying(this, Now);

    private float Now => Scene.Clock.RealTime;

    /// <summary>Starts <see cref="Clip"/> from the beginning, cutting this source's previous <see cref="Play"/>.
    /// Does nothing without a clip or while the source is disabled or its object inactive.</summary>
    public void Play()
    {
        var audio = Scene.Audio;
        if (_mainVoice != 0) { audio.StopVoice(_mainVoice); _mainVoice = 0; }
        if (Clip == null || !IsActiveAndEnabled) return;
        _mainVoice = audio.StartVoice(this, Clip, _volume, 1f, _pitch, _loop, false, OutputGroup, Now);
    }

    /// <summary>Plays a clip on top of whatever this source is playing, at the current pitch, never looping.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        Scene.Audio.StartVoice(this, clip, _volume, volumeScale, _pitch, false, true, OutputGroup, Now);
    }

    /// <summary>Stops every voice of this source, one-shots included.</summary>
    public void Stop()
    {
        _mainVoice = 0;
        if (SceneObject != null) Scene.Audio.StopOwner(this);
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
