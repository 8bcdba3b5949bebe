using System.Globalization;

namespace Gildmere.Engine.Net;

/// <summary>
/// Watches one request against its <see cref="TransferLimits"/> and cancels <see cref="Token"/> when it stalls:
/// while headers are awaited, a deadline; while a body moves (either way), a check at the end of every window
/// that enough bytes went by. <see cref="Failure"/> then says what happened.
/// </summary>
internal sealed class TransferWatch : IDisposable
{
    private const int AwaitingHeaders = 0;
    private const int Uploading = 1;
    private const int Receiving = 2;

    private readonly object _lock = new();
    private readonly TransferLimits _limits;
    private readonly CancellationTokenSource _cts;
    private readonly Timer _timer;
    private int _phase;
    private long _windowBytes;
    private long _windowStart;
    private volatile string? _failure;

    /// <summary>Starts the headers deadline at once.</summary>
    public TransferWatch(TransferLimits limits, CancellationToken token)
    {
        _limits = limits;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        _timer = new Timer(static state => ((TransferWatch)state!).Check(), this, Timeout.Infinite, Timeout.Infinite);
        AwaitHeaders();
    }

    /// <summary>Cancelled by the caller's token or by a stall.</summary>
    public CancellationToken Token => _cts.Token;

    /// <summary>Why the watch cancelled the request; null while it has not.</summary>
    public string? Failure => _failure;

    public bool Tripped => _failure != null;

    /// <summary>From now on the answer headers are awaited; a request body that was sent before does not count against it.</summary>
    public void AwaitHeaders() => Enter(AwaitingHeaders, _limits.HeaderTimeout, Timeout.InfiniteTimeSpan);

    /// <summary>From now on the request body goes out and must keep the floor.</summary>
    public void BeginUpload() => Enter(Uploading, _limits.SlowWindow, _limits.SlowWindow);

    /// <summary>From now on the answer body comes in and must keep the floor.</summary>
    public void BeginBody() => Enter(Receiving, _limits.SlowWindow, _limits.SlowWindow);

    /// <summary>Bytes that went by in the current phase.</summary>
    public void Moved(int count) => Interlocked.Add(ref _windowBytes, count);

    public void Dispose()
    {
        lock (_lock)
        {
            _timer.Dispose();
        }
        _cts.Dispose();
    }

    private void Enter(int phase, TimeSpan due, TimeSpan period)
    {
        lock (_lock)
        {
            _phase = phase;
            _windowBytes = 0;
            _windowStart = Environment.TickCount64;
            _timer.Change(due, period);
        }
    }

    private void Check()
    {
        int phase;
        long moved;
        lock (_lock)
        {
            phase = _phase;
            var limit = phase == AwaitingHeaders ? _limits.HeaderTimeout : _limits.SlowWindow;
            var now = Environment.TickCount64;
            // A tick of the phase before, fired as this one began: its window is not over yet.
            if (now - _windowStart < limit.TotalMilliseconds * 0.9)
            {
                return;
            }
            _windowStart = now;
            moved = Interlocked.Exchange(ref _windowBytes, 0);
        }
        if (phase == AwaitingHeaders)
        {
            Trip(string.Create(CultureInfo.InvariantCulture, $"no answer headers within {_limits.HeaderTimeout.TotalSeconds:0.###} s"));
            return;
        }
        var seconds = _limits.SlowWindow.TotalSeconds;
        if (moved < _limits.MinBytesPerSecond * seconds)
        {
            var what = phase == Uploading ? "the request body went out" : "the body came";
            Trip(string.Create(CultureInfo.InvariantCulture,
                $"{what} at {moved / seconds:0.#} bytes/s over {seconds:0.###} s, below the floor of {_limits.MinBytesPerSecond} bytes/s"));
        }
    }

    private void Trip(string failure)
    {
        _failure ??= failure;
        try
        {
            _timer.Change(Timeout.Infinite, Timeout.Infinite);
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The request ended as the timer fired.
        }
    }
}
