using System.Diagnostics;
using Raylib_cs;

namespace Zelkor.MinimalWindow;

/// <summary>
/// The least a Raylib-cs program does to show a picture: the game's 480 x 960 window with its flags, a
/// cleared frame with a line of text. The start-up benchmarks measure the game's first picture and
/// memory against this. Logs the first frame the way the game's host does; runs until closed, or for
/// <c>--frames N</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : int.MaxValue;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(480, 960, "Minimal window");
        Raylib.SetTargetFPS(60);
        for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 60, 120, 255));
            Raylib.DrawText("Minimal window", 40, 40, 32, Color.White);
            Raylib.EndDrawing();
            if (frame == 1)
            {
                var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Error.WriteLine($"[Info] First frame after {since:0} ms since the process started.");
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
