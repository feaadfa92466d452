using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Which anti-aliasing level a window starts with and which one <c>window.json</c> keeps. The command line's level
/// is for its run only: it wins over the remembered one and is never kept. A level chosen in the settings is kept,
/// whatever the command line said.
/// </summary>
public sealed class AntiAliasingChoice
{
    private readonly int? _commandLine;

    public AntiAliasingChoice(int? commandLine, int? remembered)
    {
        if (commandLine is int c && !AntiAliasing.IsLevel(c)) throw new ArgumentOutOfRangeException(nameof(commandLine), c, "Anti-aliasing takes 0, 2, 4 or 8 samples.");
        _commandLine = commandLine;
        Remembered = remembered is int r && AntiAliasing.IsLevel(r) ? r : null;
    }

    /// <summary>What the window asks the renderer for at the start; null leaves the default (4, off on a software renderer).</summary>
    public int? Requested => _commandLine ?? Remembered;

    /// <summary>What <c>window.json</c> keeps: the level last chosen in the settings, null while none ever was.</summary>
    public int? Remembered { get; private set; }

    /// <summary>The player chose <paramref name="samples"/> in the settings.</summary>
    public void Choose(int samples)
    {
        if (!AntiAliasing.IsLevel(samples)) throw new ArgumentOutOfRangeException(nameof(samples), samples, "Anti-aliasing takes 0, 2, 4 or 8 samples.");
        Remembered = samples;
    }
}
