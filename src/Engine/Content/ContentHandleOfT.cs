using System.Runtime.CompilerServices;

namespace Gildmere.Engine.Content;

/// <summary>A content operation with a result.</summary>
public class ContentHandle<T> : ContentHandle
{
    private readonly Task<T> _task;

    internal ContentHandle(string description, Task<T> task, bool autoRelease)
        : base(description)
    {
        _task = task;
        // A handle's failure is its status, read by whoever polls or awaits it; one nobody looked at is no
        // unobserved error to report later.
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (autoRelease)
        {
            task.ContinueWith(static (_, state) => ((ContentHandle)state!).Release(), this, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    public override Task Task => _task;

    /// <summary>The result once the operation has succeeded; raises before that, or with the failure.</summary>
    public T Result
    {
        get
        {
            if (!_task.IsCompleted)
            {
                throw new InvalidOperationException($"{Description} is still running; await the handle or wait for IsDone.");
            }
            return _task.GetAwaiter().GetResult();
        }
    }

    public TaskAwaiter<T> GetAwaiter() => _task.GetAwaiter();
}
