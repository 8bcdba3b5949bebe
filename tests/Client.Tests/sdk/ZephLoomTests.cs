/*
 * Checks where and when ZephLoom runs posted tasks: as the last step of the frame loop's update
 * phase, on the thread that ran the start-up step. Each test builds an SdkHost, posts work from
 * the main thread or a worker, and steps frames by hand, so nothing queued runs until Step is
 * called. The later tests cover the state before the start-up step and the fallback used when the
 * loop has no update phase.
 */
using System.Reflection;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Sdk;

public class ZephLoomTests
{
    private sealed class FrameRecorder : Component
    {
        /// <summary>
        /// The list is static because the engine creates the component, so a test must clear it
        /// before use.
        /// </summary>
        public static List<string> Events { get; } = [];

        protected override void OnUpdate() => Events.Add("update " + Time.FrameCount);

        protected override void OnLateUpdate() => Events.Add("late " + Time.FrameCount);
    }

    // Stands in for the update phase's marker, so that the loop has no update phase but keeps its steps.
    private sealed class RenamedPhase;

    [Fact]
    public void The_start_up_hook_appends_the_drain_as_the_last_step_of_the_update_phase()
    {
        // With discovery on, the host passes no assembly list, so the engine has to find the
        // client's hook by itself.
        using var sdk = new SdkHost(discoverHooks: true);
        var update = FrameLoop.GetCurrent().SubSteps.Single(p => p.Id == typeof(Phases.Update));
        Assert.Equal(
            [typeof(Phases.Update.ComponentUpdate), typeof(Phases.Update.TaskContinuations), typeof(ZephLoom)],
            update.SubSteps.Select(s => s.Id));
        // The drain is a plain managed step: it has no children, no loop condition and no native
        // function.
        var drain = update.SubSteps[^1];
        Assert.Empty(drain.SubSteps);
        Assert.Null(drain.LoopCondition);
        Assert.Equal(0, drain.NativeUpdate);
        Assert.True(ZephLoom.IsMainThread);
    }

    [Fact]
    public void A_task_from_a_worker_runs_on_the_main_thread_after_the_components_update_and_before_their_late_update()
    {
        using var sdk = new SdkHost();
        FrameRecorder.Events.Clear();
        new SceneObject("recorder").AddComponent<FrameRecorder>();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        SdkHost.OnWorker(() => ZephLoom.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            FrameRecorder.Events.Add("task " + Time.FrameCount);
        }));
        // The worker has already finished here, so a zero proves that Post only queued the task.
        Assert.Equal(0, ranOn);

        sdk.Step(2);

        Assert.Equal(mainThread, ranOn);
        // The task appears once, in frame 1, between the component's update and late update; frame
        // 2 shows that it is not repeated.
        Assert.Equal(["update 1", "task 1", "late 1", "update 2", "late 2"], FrameRecorder.Events);
    }

    [Fact]
    public void A_raising_task_ends_the_frames_drain_and_the_tasks_behind_it_run_next_frame()
    {
        using var sdk = new SdkHost();
        var ran = new List<string>();
        ZephLoom.Post(() => ran.Add("A"));
        ZephLoom.Post(() =>
        {
            ran.Add("B");
            throw new InvalidOperationException("B failed");
        });
        // The null sits between the raising task and C, and it must neither raise nor add a second
        // log entry in the next frame.
        ZephLoom.Post(null);
        ZephLoom.Post(() => ran.Add("C"));

        sdk.Step();
        // B's exception is logged by the engine and does not reach the caller of Step; C stays
        // queued instead of being lost.
        Assert.Equal(["A", "B"], ran);
        var entry = Assert.Single(sdk.Log);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Contains("B failed", entry.Text, StringComparison.Ordinal);

        sdk.Step();
        Assert.Equal(["A", "B", "C"], ran);
        Assert.Single(sdk.Log);
    }

    [Fact]
    public void A_task_posted_during_the_drain_runs_in_the_same_drain_and_null_tasks_are_skipped()
    {
        using var sdk = new SdkHost();
        var ran = new List<string>();
        ZephLoom.Post(() =>
        {
            ran.Add("A");
            // D and E are queued behind C, which was already waiting, so the order is A, C, D, E,
            // all within one step. A task that keeps posting itself would therefore keep the drain
            // going.
            ZephLoom.Post(() => ran.Add("D"));
            ZephSDKBehaviour.QueueOnMainThread(() => ran.Add("E"));
        });
        ZephLoom.Post(null);
        // A null is ignored on the immediate path as well as on the queued one.
        ZephSDKBehaviour.QueueOnMainThread(null, sync: true);
        ZephSDKBehaviour.QueueOnMainThread(null);
        ZephLoom.Post(() => ran.Add("C"));

        sdk.Step();

        Assert.Equal(["A", "C", "D", "E"], ran);
        Assert.Empty(sdk.Log);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void QueueOnMainThread_runs_at_once_only_with_sync_on_the_main_thread(bool sync, bool onMain, bool runsAtOnce)
    {
        using var sdk = new SdkHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        void Call() => ZephSDKBehaviour.QueueOnMainThread(() => ranOn.Add(Environment.CurrentManagedThreadId), sync);
        if (onMain)
        {
            Call();
        }
        else
        {
            SdkHost.OnWorker(Call);
        }
        Assert.Equal(runsAtOnce ? [mainThread] : [], ranOn);

        sdk.Step();

        // Whichever path was taken, the task has run exactly once and on the main thread after one
        // step.
        Assert.Equal([mainThread], ranOn);
    }

    [Fact]
    public void IsMainThread_is_false_everywhere_before_the_start_up_step()
    {
        // The reset clears the recorded main thread, so even the thread that will later own the
        // loop does not count as main yet.
        ClientStatics.ResetForTests();
        Assert.False(ZephLoom.IsMainThread);
        Assert.False(ZephSDKBehaviour.IsMainThread);
        var onWorker = true;
        SdkHost.OnWorker(() => onWorker = ZephLoom.IsMainThread);
        Assert.False(onWorker);

        // Before the start-up step even sync true only queues.
        var ran = false;
        ZephSDKBehaviour.QueueOnMainThread(() => ran = true, sync: true);
        Assert.False(ran);

        // An empty hook list keeps the start-up step from running, so creating an engine alone
        // does not set the main thread.
        using var sdk = new SdkHost([]);
        Assert.False(ZephLoom.IsMainThread);
    }

    [Fact]
    public void Without_an_update_phase_the_start_up_step_falls_back_to_the_main_threads_context_silently()
    {
        using var sdk = new SdkHost([]);
        var loop = FrameLoop.GetCurrent();
        // Changing the marker hides the phase from a search by type, while its steps keep running
        // under the new marker.
        loop.SubSteps.Single(p => p.Id == typeof(Phases.Update)).Id = typeof(RenamedPhase);
        FrameLoop.Install(loop);

        RunInstall();

        Assert.Empty(sdk.Log);
        Assert.DoesNotContain(FrameLoop.GetCurrent().SubSteps.SelectMany(p => p.SubSteps), s => s.Id == typeof(ZephLoom));
        Assert.True(ZephLoom.IsMainThread);
        var onWorker = true;
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        SdkHost.OnWorker(() =>
        {
            onWorker = ZephLoom.IsMainThread;
            ZephLoom.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        Assert.False(onWorker);
        // The task waits in the engine's synchronization context, which shows that Post took the
        // fallback path and not the loop step.
        Assert.Equal(1, sdk.Host.Context.Sync.PendingCount);

        sdk.Step();

        Assert.Equal([mainThread], ranOn);
    }

    private static void RunInstall()
    {
        // Install is not public, so it is called by reflection; the attribute check ties this
        // manual call to the method that the engine runs at start-up.
        var install = typeof(ZephLoom).GetMethod("Install", BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.True(install.IsDefined(typeof(RunBeforeFirstSceneAttribute)));
        install.Invoke(null, null);
    }
}
