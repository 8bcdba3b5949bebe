/*
 * Floods the ZephLoom queue from eight threads while the test thread steps frames, then checks
 * that no task was lost, repeated, reordered within its producer or run off the main thread. The
 * tasks do the checking themselves, through counters captured by their closures.
 */
using Gildmere.Client.Sdk;

namespace Gildmere.Client.Tests.Sdk;

public class ZephLoomStressTests
{
    private const int Producers = 8;
    private const int TasksEach = 100_000;

    [Fact]
    public void Tasks_from_eight_producers_each_run_once_on_the_main_thread_in_their_producers_order()
    {
        using var sdk = new SdkHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var next = new int[Producers];
        var outOfOrder = 0;
        var offMain = 0;
        var ran = 0;
        using var start = new Barrier(Producers);
        var producers = Enumerable.Range(0, Producers).Select(p => new Thread(() =>
        {
            // The barrier releases the producers together, so that their posts really compete.
            start.SignalAndWait();
            for (var i = 0; i < TasksEach; i++)
            {
                // The loop variable is shared by the closures of all iterations, so each task
                // needs its own copy of the number.
                var seq = i;
                ZephLoom.Post(() =>
                {
                    // Only the main thread touches these, so plain writes are enough; a fault shows as a count.
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        Interlocked.Increment(ref offMain);
                    }
                    if (next[p] != seq)
                    {
                        outOfOrder++;
                    }
                    next[p] = seq + 1;
                    ran++;
                });
            }
        })).ToList();
        producers.ForEach(t => t.Start());

        var frames = sdk.Host.StepUntil(() => ran == Producers * TasksEach, TimeSpan.FromMinutes(2));
        producers.ForEach(t => t.Join());
        // A task run twice would only show later, so three more frames run before the exact count
        // is checked.
        sdk.Step(3);

        Assert.Equal(Producers * TasksEach, ran);
        Assert.Equal(0, offMain);
        Assert.Equal(0, outOfOrder);
        Assert.All(next, n => Assert.Equal(TasksEach, n));
        Assert.True(frames >= 1);
        Assert.Empty(sdk.Log);
    }
}
