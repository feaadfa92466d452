/*
 * Turns the command line into options and runs the game; help and version requests print and
 * return before the game starts, and otherwise the exit code is whatever GameApp.Run returned.
 */
using Dashfall.App;
using Dashfall.Cli;

namespace Dashfall;

public static class Program
{
    public static int Main(string[] args)
    {
        var timing = StartTiming.FromEnvironment();
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (CommandLineException e)
        {
            ConsoleText.Error(e.Message);
            return 2;
        }
        if (options.Help) return ConsoleText.Out(LaunchOptions.Usage) ? 0 : 1;
        if (options.Version) return ConsoleText.Out(Dashfall.Engine.BuildInfo.NameAndVersion) ? 0 : 1;
        timing?.Step("options");
        int rc = GameApp.Run(options, timing);
        // The timing report is written once the game has returned, and leaves rc unchanged.
        if (timing != null)
        {
            timing.Step("end: window closed, files finished");
            ConsoleText.Error(timing.Describe());
        }
        return rc;
    }
}
