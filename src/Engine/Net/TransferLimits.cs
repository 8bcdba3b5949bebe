namespace Gildmere.Engine.Net;

/// <summary>
/// When a request counts as stalled: no answer headers within <see cref="HeaderTimeout"/> of its start (connect
/// included), or a body that moves fewer than <see cref="MinBytesPerSecond"/> on average over a
/// <see cref="SlowWindow"/>. A slow line that keeps moving is never cut.
/// </summary>
public sealed record TransferLimits(TimeSpan HeaderTimeout, long MinBytesPerSecond, TimeSpan SlowWindow)
{
    /// <summary>15 s for the headers; at least 1 KiB/s over every 30 s of a body.</summary>
    public static TransferLimits Default { get; } = new(TimeSpan.FromSeconds(15), 1024, TimeSpan.FromSeconds(30));
}
