using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Engine.Storage;

namespace Dashfall;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any file is opened: one would otherwise take a closed standard output's place.
        StandardStreams.Guard();
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (CommandLineException e)
        {
            ConsoleText.Error(e.Message);
            return 2;
        }
        if (options.Help) return ConsoleText.Out(LaunchOptions.Usage) ? 0 : 1;
        return GameApp.Run(options);
    }
}
