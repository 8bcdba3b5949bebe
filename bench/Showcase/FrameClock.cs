using System.Diagnostics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Gildmere.ShowcaseBench;

/// <summary>Runs frames as the desktop host draws them, each advancing the engine's clock by the real time the last one took.</summary>
internal sealed class FrameClock(HeadlessHost host)
{
    private double _last = 1 / 60.0;

    public void Frame(string? screenshot = null)
    {
        var start = Stopwatch.GetTimestamp();
        // The engine clears the screen itself, as in the desktop host.
        RL.BeginDrawing();
        // No longer than a tenth of a second, as a long stall would otherwise be simulated in one go.
        host.Step(1, Math.Min(_last, 0.1));
        if (screenshot != null)
        {
            Screenshot.Save(screenshot);
        }
        RL.EndDrawing();
        _last = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Frames for <paramref name="seconds"/> of real time; each one's milliseconds into <paramref name="times"/>.</summary>
    public void Run(double seconds, List<double> times)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Frame();
            times.Add(_last * 1000);
        }
    }
}
