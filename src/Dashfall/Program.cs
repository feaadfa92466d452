/*
 * Parses the arguments and returns the exit code: 2 for a command-line error, 0 after printing
 * help, otherwise the result of the game run.
 */
using Dashfall.App;
using Dashfall.Cli;

namespace Dashfall;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"dashfall: {e.Message}");
            return 2;
        }
        if (options.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }
        return GameApp.Run(options);
    }
}
