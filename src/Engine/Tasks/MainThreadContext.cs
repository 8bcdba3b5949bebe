using System.Collections.Concurrent;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread wait here and
/// run when the frame loop pumps, once per frame.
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

    /// <summary>Runs what was queued before this pump began; what those items post waits for the next frame.</summary>
    internal void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.WriteException(e);
            }
        }
    }

    /// <summary>Blocks a headless host until work is posted or the time is up.</summary>
    internal bool WaitForWork(TimeSpan timeout) => _queue.IsEmpty ? _signal.Wait(timeout) : true;
}
