namespace Dashfall.Engine.Input;

// PLACEHOLDER: the input module replaces this file.
public sealed class Pointer
{
    /// <summary>Samples the pointer source once at the start of the frame's input phase.</summary>
    public void BeginFrame() { }
}
