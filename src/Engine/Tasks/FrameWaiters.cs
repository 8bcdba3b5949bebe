namespace Gildmere.Engine;

/// <summary>Awaiters of the next frame, released together at the task step of that frame.</summary>
internal sealed class FrameWaiters
{
    private readonly object _lock = new();
    private List<TaskCompletionSource<bool>> _waiting = [];
    private List<TaskCompletionSource<bool>> _spare = [];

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
            _waiting.Add(source);
        }
        return source.Task;
    }

    /// <summary>Releases those who waited before this frame; who waits again now waits for the next.</summary>
    public void Release()
    {
        List<TaskCompletionSource<bool>> due;
        lock (_lock)
        {
            if (_waiting.Count == 0)
            {
                return;
            }
            due = _waiting;
            _waiting = _spare;
            _spare = due;
        }
        foreach (var source in due)
        {
            source.TrySetResult(false);
        }
        due.Clear();
    }
}
