namespace Dashfall.Engine.Audio;

// PLACEHOLDER: the audio module replaces this file.
public sealed class AudioSystem
{
}
