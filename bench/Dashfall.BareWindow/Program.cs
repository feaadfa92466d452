using Raylib_cs;

// What the game's window does before and at its first frame, and nothing else: the same flags and size, opened
// unseen, shown at the first frame, that frame cleared and swapped, then closed. `--frames N` shows N frames. The
// game's window is never multisampled (it anti-aliases in a buffer of its own), so neither is this one.
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
Raylib.InitWindow(540, 960, "Dashfall");
int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
Raylib.SetTargetFPS(hz > 0 ? hz : 60);
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 44, 52, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
