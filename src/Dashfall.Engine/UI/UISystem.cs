using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

// PLACEHOLDER: the UI module replaces this file.
public sealed class UISystem
{
    public UISystem(Scene scene) { }
    /// <summary>Hands this frame's pointer to buttons, toggles and inputs.</summary>
    public void ProcessPointer() { }
}
