using System.Collections.Concurrent;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Sdk;

/// <summary>
/// Hands work to the main thread. Installed before the first scene as the last step of the frame loop's update
/// phase, which drains the queue once per frame; when that cannot be installed, tasks go to the main thread's
/// synchronisation context instead.
/// </summary>
public static class ZephLoom
{
    private static int threadId;
    private static SynchronizationContext? context;
    private static ConcurrentQueue<Action> tasks = new();

    /// <summary>True exactly on the main thread; false everywhere until the start-up step has run.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Queues <paramref name="task"/> for the main thread; never blocks and takes no lock. A null task is ignored.</summary>
    public static void Post(Action? task)
    {
        if (task == null)
        {
            return;
        }
        var fallback = context;
        if (fallback == null)
        {
            tasks.Enqueue(task);
            return;
        }
        fallback.Post(_ => task(), null);
    }

    [RunBeforeFirstScene]
    private static void Install()
    {
        threadId = Environment.CurrentManagedThreadId;
        var loop = FrameLoop.GetCurrent();
        try
        {
            var update = FindSubSystem(loop);
            var steps = new LoopStep[update.SubSteps.Length + 1];
            update.SubSteps.CopyTo(steps, 0);
            steps[^1] = new LoopStep(typeof(ZephLoom), Update);
            update.SubSteps = steps;
            FrameLoop.Install(loop);
        }
#pragma warning disable CA1031 // Any failure to change the loop means the fallback, by design and without a log line.
        catch (Exception)
#pragma warning restore CA1031
        {
            context = SynchronizationContext.Current;
        }
    }

    private static LoopStep FindSubSystem(LoopStep loop)
    {
        foreach (var phase in loop.SubSteps)
        {
            if (phase.Id == typeof(Phases.Update))
            {
                return phase;
            }
        }
        throw new InvalidOperationException("Not Found!");
    }

    // Runs every task queued so far and every task queued while it runs. A raising task ends this frame's
    // drain (the frame loop reports it); the tasks behind it wait for the next frame.
    private static void Update()
    {
        while (context == null && tasks.TryDequeue(out var task))
        {
            task?.Invoke();
        }
    }

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: back to the state before the start-up step.</summary>
    internal static void ResetStatics()
    {
        threadId = 0;
        context = null;
        tasks = new ConcurrentQueue<Action>();
    }
}
