using System.Diagnostics;

namespace Gildmere.ColdStart;

/// <summary>
/// Notes the moment raylib reports its window ready, seen from a thread of its own, so that the host (which opens
/// its window inside its own run) and the bare window are timed from the same point.
/// </summary>
internal sealed class WindowWatch : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private long _opened;

    public WindowWatch()
    {
        new Thread(Watch) { IsBackground = true, Name = "window watch" }.Start();
    }

    /// <summary>The timestamp at which the window was first seen ready; raises before that.</summary>
    public long Opened => Volatile.Read(ref _opened) is var t and not 0 ? t : throw new InvalidOperationException("The window was not seen open.");

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    private void Watch()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            // Only reads raylib's ready flag; polling every millisecond puts the moment within a millisecond.
            if (Raylib_cs.Raylib.IsWindowReady())
            {
                Volatile.Write(ref _opened, Stopwatch.GetTimestamp());
                return;
            }
            Thread.Sleep(1);
        }
    }
}
