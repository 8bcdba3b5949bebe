using System.Diagnostics;

namespace Gildmere.DevServer;

/// <summary>One link's worth of bandwidth shared by every response: each write reserves its time on the line.</summary>
internal sealed class ByteRateLimiter
{
    private readonly object _lock = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _bytesPerSecond;
    private double _lineFreeAt;

    public ByteRateLimiter(long bytesPerSecond)
    {
        _bytesPerSecond = Math.Max(1, bytesPerSecond);
    }

    /// <summary>Waits until <paramref name="bytes"/> more may go out.</summary>
    public Task WaitAsync(int bytes, CancellationToken cancellationToken)
    {
        double due;
        lock (_lock)
        {
            var now = _clock.Elapsed.TotalSeconds;
            _lineFreeAt = Math.Max(_lineFreeAt, now) + bytes / _bytesPerSecond;
            due = _lineFreeAt - now;
        }
        return due > 0.001 ? Task.Delay(TimeSpan.FromSeconds(due), cancellationToken) : Task.CompletedTask;
    }
}
