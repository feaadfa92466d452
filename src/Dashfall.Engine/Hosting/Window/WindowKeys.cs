namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// The window's own keys among the keyboard events, counted as they arrive: F11 and Alt+Enter switch
/// fullscreen, P pauses. Only presses count (auto-repeats of a held key do not). Key codes are the window
/// library's (enter 257, keypad enter 335, F11 300, P 80).
/// </summary>
public sealed class WindowKeys
{
    public const int Enter = 257, KeypadEnter = 335, F11 = 300, P = 80;
    private const int Press = 1;

    public int FullscreenToggles { get; private set; }
    public int PausePresses { get; private set; }

    public void Key(int key, int action, bool altHeld)
    {
        if (action != Press) return;
        switch (key)
        {
            case F11: FullscreenToggles++; break;
            case Enter or KeypadEnter when altHeld: FullscreenToggles++; break;
            case P: PausePresses++; break;
        }
    }

    public void Clear()
    {
        FullscreenToggles = 0;
        PausePresses = 0;
    }
}
