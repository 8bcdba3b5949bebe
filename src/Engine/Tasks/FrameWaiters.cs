using Gildmere.Engine.Loop;

namespace Gildmere.Engine.Tasks;

/// <summary>Awaiters of the next frame, released together at the task step of that frame.</summary>
internal sealed class FrameWaiters
{
    private readonly object _lock = new();
    private readonly TimeState _time;
    private readonly List<TaskCompletionSource<bool>> _due = [];
    private List<(TaskCompletionSource<bool> Source, int Frame)> _waiting = [];
    private List<(TaskCompletionSource<bool> Source, int Frame)> _spare = [];

    public FrameWaiters(TimeState time)
    {
        _time = time;
    }

    public Task<bool> NextFrame(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromResult(true);
        }
        var source = new TaskCompletionSource<bool>();
        if (cancellationToken.CanBeCanceled)
        {
            var registration = cancellationToken.Register(static s => ((TaskCompletionSource<bool>)s!).TrySetResult(true), source);
            source.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }
        lock (_lock)
        {
            _waiting.Add((source, _time.FrameCount));
        }
        return source.Task;
    }

    /// <summary>
    /// Releases those who waited before this frame began. Who starts waiting during this frame, before the
    /// task step (in a fixed or update callback) or in a continuation released now, waits for the next one.
    /// </summary>
    public void Release()
    {
        var frame = _time.FrameCount;
        lock (_lock)
        {
            if (_waiting.Count == 0)
            {
                return;
            }
            foreach (var waiter in _waiting)
            {
                if (waiter.Frame < frame)
                {
                    _due.Add(waiter.Source);
                }
                else
                {
                    _spare.Add(waiter);
                }
            }
            (_waiting, _spare) = (_spare, _waiting);
            _spare.Clear();
        }
        foreach (var source in _due)
        {
            source.TrySetResult(false);
        }
        _due.Clear();
    }
}
