using System.Collections.Concurrent;
using System.Diagnostics;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread wait here and
/// run when the frame loop pumps, once per frame, together with what they post in turn.
/// The Tasks folder owns the main thread's continuations, next-frame waits and fire-and-forget; it uses Core and Loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly LogService _log;

    internal MainThreadContext(int mainThreadId, LogService log)
    {
        MainThreadId = mainThreadId;
        _log = log;
    }

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
        _signal.Release();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
        {
            throw new AggregateException("A callback sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// How long one pump goes on taking work that was posted while it ran. A flow that awaits one completion after
    /// another resumes within the frame, while a continuation that keeps posting itself cannot hold the frame.
    /// </summary>
    internal TimeSpan PumpBudget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// Runs what was queued before this pump began, then what those items and other threads post meanwhile, until
    /// the queue is empty or <see cref="PumpBudget"/> is spent; what is left waits for the next frame.
    /// </summary>
    internal void Pump()
    {
        // What was queued at the start runs whatever the budget, so nothing waits more than one frame.
        var owed = _queue.Count;
        var start = Stopwatch.GetTimestamp();
        while (_queue.TryDequeue(out var item))
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.WriteException(e);
            }
            if (--owed <= 0 && Stopwatch.GetElapsedTime(start) >= PumpBudget)
            {
                return;
            }
        }
    }

    /// <summary>Blocks a headless host until work is posted or the time is up.</summary>
    internal bool WaitForWork(TimeSpan timeout) => _queue.IsEmpty ? _signal.Wait(timeout) : true;
}
