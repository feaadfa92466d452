using System.Text.Json;
using Dashfall.Cli;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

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

        var scene = new Scene();
        if (options.Headless)
        {
            var host = new HeadlessHost(scene);
            if (options.Frames is int n) host.RunFrames(n);
            else host.RunSeconds(options.Seconds ?? 10f);
            if (options.Report)
                Console.WriteLine(JsonSerializer.Serialize(new
                {
                    frames = host.FramesRun,
                    gameSeconds = Math.Round(scene.Clock.Time, 3),
                    realSeconds = Math.Round(host.RealSecondsElapsed, 3),
                }));
            return 0;
        }

        Console.Error.WriteLine("dashfall: the window is not built yet; run with --headless");
        return 2;
    }
}
