/*
 * Checks that awaited work comes back to the main thread, in the right frame, and that forgotten
 * tasks report their failures. The tests start async methods on a host and step it, because
 * continuations posted to the main thread run when a frame pumps the queue. Small components start
 * waits or open a gate from inside a chosen callback, and the frame numbers they note are compared
 * afterwards.
 */
using System.Collections.Concurrent;
using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Tasks;

namespace Gildmere.Engine.Tests;

public sealed class FrameTasksTests
{
    [Fact]
    public void Continuation_after_work_on_a_worker_thread_resumes_on_the_main_thread()
    {
        using var host = TestHost.Start();
        var main = host.Context.Sync.MainThreadId;
        // The frame numbers start at -1, a value outside the frame count.
        int worker = 0, resumed = 0, frameBefore = -1, frameAfter = -1;

        // The worker finishes only once a frame runs, so the await cannot find it already done.
        using var release = new ManualResetEventSlim();
        new SceneObject("releaser").AddComponent<Releaser>().Gate = release;

        host.Run(async () =>
        {
            frameBefore = Time.FrameCount;
            worker = await Task.Run(() =>
            {
                // Holds the worker until the releaser's update opens the gate, which needs a
                // running frame.
                release.Wait();
                return Environment.CurrentManagedThreadId;
            });
            resumed = Environment.CurrentManagedThreadId;
            frameAfter = Time.FrameCount;
            Assert.True(FrameTasks.IsMainThread);
        });

        Assert.Equal(main, Environment.CurrentManagedThreadId);
        Assert.NotEqual(main, worker);
        Assert.Equal(main, resumed);
        // The gate opens during a frame later than the one noted before the await, so an equal
        // number would mean that no frame had passed.
        Assert.True(frameAfter > frameBefore, "the continuation ran outside the frame loop");
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("continuation")]
    public void NextFrame_resumes_in_the_next_frame(string startedIn)
    {
        // Fixed steps are switched on for the "fixed" row. With frames of 0.025 s, longer than a
        // 0.02 s step, each frame has at least one.
        using var host = TestHost.Start(fixedSteps: true);
        var waiter = new SceneObject("waiter").AddComponent<FrameWaiter>();
        waiter.StartIn = startedIn;
        if (startedIn == "between frames")
        {
            host.Step(2);
            waiter.Begin();
        }

        host.StepUntil(() => waiter.Resumed.Count == 3, seconds: 0.025);

        var start = waiter.StartedAt;
        // StartedAt is -1 until the waits begin, so a positive value shows that the named callback
        // really started them within a frame.
        Assert.True(start > 0 || startedIn == "between frames");
        // A start in frame 4 must resume in 5, 6 and 7: no wait may end in the frame it began in
        // or skip one.
        Assert.Equal([start + 1, start + 2, start + 3], waiter.Resumed);
        Assert.All(waiter.Cancelled, Assert.False);
    }

    [Fact]
    public void A_chain_of_awaits_that_each_post_their_continuation_ends_in_the_frame_it_started()
    {
        using var host = TestHost.Start();
        // However slow the machine, the budget is not what ends this pump: the queue running dry is.
        host.Context.Sync.PumpBudget = TimeSpan.MaxValue;
        host.Step();
        var frames = new List<int>();

        // Each step resumes through the main thread's context, as an await of work finished elsewhere does.
        var chain = Chain();
        // The first Yield has already posted its continuation to the queue, so this one frame has
        // to run all 200 rounds.
        host.Step();

        Assert.True(chain.IsCompletedSuccessfully);
        Assert.Equal(200, frames.Count);
        // One frame ran before the chain started, so the rounds belong to frame 2.
        Assert.All(frames, f => Assert.Equal(2, f));

        async Task Chain()
        {
            for (var i = 0; i < 200; i++)
            {
                await Task.Yield();
                frames.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_continuation_that_keeps_posting_itself_lets_the_frame_end_and_the_work_behind_it_run()
    {
        using var host = TestHost.Start();
        var spins = 0;
        var stop = false;
        var lateUpdates = new SceneObject("late").AddComponent<LateCounter>();
        var spinner = Spin();
        var behind = new List<int>();
        // Queued after the spinner's first continuation. It would never run if the pump followed
        // the spinner's new posts without end.
        SynchronizationContext.Current!.Post(_ => behind.Add(Time.FrameCount), null);

        host.Step();
        var afterFirst = spins;
        host.Step();

        Assert.Equal([1], behind);
        Assert.Equal(2, lateUpdates.Count);
        // The spinner ran in the first frame and again in the second, so it was interrupted and
        // not dropped.
        Assert.InRange(afterFirst, 1, spins - 1);
        // The pending continuation still counts one more spin, then sees the flag and lets the
        // task complete.
        stop = true;
        host.Step();
        Assert.True(spinner.IsCompletedSuccessfully);

        async Task Spin()
        {
            while (!stop)
            {
                await Task.Yield();
                spins++;
            }
        }
    }

    [Fact]
    public void NextFrame_answers_true_when_already_cancelled()
    {
        using var host = TestHost.Start();
        using var cts = new CancellationTokenSource();
        cts.Cancel();

        var wait = FrameTasks.NextFrame(cts.Token);

        // The wait is over before any frame runs, and cancellation comes back as the result true,
        // not as an exception.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(host.Run(() => wait));
    }

    [Fact]
    public void NextFrame_answers_true_when_cancelled_while_waiting()
    {
        using var host = TestHost.Start();
        using var cts = new CancellationTokenSource();
        var wait = FrameTasks.NextFrame(cts.Token);
        Assert.False(wait.IsCompleted);

        var canceller = new Thread(cts.Cancel);
        canceller.Start();
        // Joining makes sure that the cancellation has finished before the wait is examined. No
        // frame runs in between, so the cancelling thread itself must have completed it.
        canceller.Join();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(host.Run(() => wait));

        using var live = new CancellationTokenSource();
        // A token that is never cancelled gives false, which tells an elapsed frame from a
        // cancelled wait.
        Assert.False(host.Run(() => FrameTasks.NextFrame(live.Token)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_forgotten_task_reaches_the_log_as_an_exception(bool onWorker)
    {
        using var host = TestHost.Start();
        // A concurrent queue, since a failure on a worker thread may be logged from that thread
        // while the test is polling.
        var entries = new ConcurrentQueue<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => entries.Enqueue((text, level));

        (onWorker ? FailOnWorker() : FailAfterAFrame()).Forget();
        host.StepUntil(() => !entries.IsEmpty);

        // Single also rules out the same failure being logged twice.
        Assert.Equal(("InvalidOperationException: nobody awaited this", LogLevel.Exception), Assert.Single(entries));
    }

    [Fact]
    public void Forget_of_a_task_that_succeeds_logs_nothing()
    {
        using var host = TestHost.Start();
        var entries = new ConcurrentQueue<string>();
        Log.MessageLogged += (text, _, _) => entries.Enqueue(text);
        var done = false;

        Succeed().Forget();
        host.StepUntil(() => done);
        // One more frame gives a late log entry the chance to appear before the check.
        host.Step();

        Assert.Empty(entries);

        async Task Succeed()
        {
            await FrameTasks.NextFrame();
            done = true;
        }
    }

    private static async Task FailAfterAFrame()
    {
        await FrameTasks.NextFrame();
        throw new InvalidOperationException("nobody awaited this");
    }

    private static Task FailOnWorker() => Task.Run(() => throw new InvalidOperationException("nobody awaited this"));

    /// <summary>Starts three chained next-frame waits from the named callback and notes the frames they resume in.</summary>
    private sealed class Releaser : Component
    {
        public ManualResetEventSlim? Gate { get; set; }

        /// <summary>
        /// Runs each frame; setting an open gate again changes nothing, and without a gate it does
        /// nothing.
        /// </summary>
        protected internal override void OnUpdate() => Gate?.Set();
    }

    private sealed class LateCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnLateUpdate() => Count++;
    }

    /// <summary>
    /// Starts three next-frame waits, one after another, from the callback named in StartIn, and
    /// notes the frames in which they resume.
    /// </summary>
    private sealed class FrameWaiter : Component
    {
        /// <summary>
        /// The callbacks come again each frame, and this flag keeps them from starting a second
        /// series.
        /// </summary>
        private bool _begun;

        public string StartIn = "";

        public int StartedAt { get; private set; } = -1;

        public List<int> Resumed { get; } = [];

        public List<bool> Cancelled { get; } = [];

        public void Begin()
        {
            _begun = true;
            // Noted before the first wait, so that it is the frame from which the others are
            // counted.
            StartedAt = Time.FrameCount;
            Wait().Forget();
        }

        protected internal override void OnFixedUpdate() => BeginIf("fixed");

        protected internal override void OnUpdate() => BeginIf("update");

        protected internal override void OnLateUpdate() => BeginIf("late");

        private void BeginIf(string callback)
        {
            if (StartIn == callback && !_begun)
            {
                Begin();
            }
            else if (StartIn == "continuation" && !_begun && callback == "update")
            {
                // Set here because this path calls Wait directly and does not go through Begin.
                _begun = true;
                FromContinuation().Forget();
            }
        }

        // The first wait is only there to be inside a task continuation when the measured waits begin.
        private async Task FromContinuation()
        {
            await FrameTasks.NextFrame();
            // The frame is noted only now, since the wait above has already used one.
            StartedAt = Time.FrameCount;
            await Wait();
        }

        private async Task Wait()
        {
            for (var i = 0; i < 3; i++)
            {
                Cancelled.Add(await FrameTasks.NextFrame());
                Resumed.Add(Time.FrameCount);
            }
        }
    }
}
