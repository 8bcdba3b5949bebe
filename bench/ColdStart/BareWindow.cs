using System.Diagnostics;
using Raylib_cs;

namespace Gildmere.ColdStart;

/// <summary>
/// The baseline: a raylib window opened as the host opens its own (same size, flags and frame rate), timed from
/// the moment it is open to the moment its first frame has been shown.
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        using var window = new WindowWatch();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The bare window did not open: is a display (or Xvfb) available?");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 20, 28, 255));
        Raylib.EndDrawing();
        var shown = Stopwatch.GetTimestamp();
        Raylib.CloseWindow();
        Report.Line("open-to-first-frame", Stopwatch.GetElapsedTime(window.Opened, shown));
        return 0;
    }
}
