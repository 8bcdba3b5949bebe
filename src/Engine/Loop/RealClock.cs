using System.Diagnostics;

namespace Gildmere.Engine.Loop;

/// <summary>Wall-clock time for a windowed host.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
