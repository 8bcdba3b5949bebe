/*
 * Checks the frame loop as a tree of steps that can be read, changed and installed. The tests take
 * a description from the current loop, append steps to one of its phases and install it, then step
 * the host and compare what was written to the shared journal. Taking from the journal also
 * empties it, so each comparison covers only what happened since the previous take.
 */
using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class FrameLoopTests
{
    [Fact]
    public void The_default_loop_has_the_phases_in_order()
    {
        using var host = TestHost.Start();

        var root = FrameLoop.GetCurrent();

        Assert.Equal(typeof(FrameLoop.Root), root.Id);
        Assert.Equal(
            [typeof(Phases.Initialization), typeof(Phases.EarlyUpdate), typeof(Phases.FixedUpdate), typeof(Phases.PreUpdate),
             typeof(Phases.Update), typeof(Phases.PreLateUpdate), typeof(Phases.PostLateUpdate)],
            root.SubSteps.Select(s => s.Id));
        Assert.Contains(Phase(root, typeof(Phases.Update)).SubSteps, s => s.Id == typeof(Phases.Update.ComponentUpdate));
    }

    [Fact]
    public void A_changed_copy_runs_only_once_installed_and_after_the_components_update()
    {
        using var host = TestHost.Start();
        new SceneObject("a", typeof(Probe));
        host.Step();
        // Drops the entries of the first frame, the start callback among them, so that the later
        // lists hold only update and late update.
        Journal.Take();

        var loop = FrameLoop.GetCurrent();
        // Changes only the copy that GetCurrent returned. The frame count in the entry shows in
        // which frame the step ran: two frames pass before the install, so the first entry is
        // custom@3.
        Append(loop, typeof(Phases.Update), new LoopStep(typeof(CustomStep), () => Journal.Add($"custom@{Time.FrameCount}")));
        host.Step();
        Assert.Equal(["a.update", "a.late"], Journal.Take());
        Assert.DoesNotContain(Phase(FrameLoop.GetCurrent(), typeof(Phases.Update)).SubSteps, s => s.Id == typeof(CustomStep));

        FrameLoop.Install(loop);
        host.Step();
        Assert.Equal(["a.update", "custom@3", "a.late"], Journal.Take());

        // The installed loop is a copy too: later changes to the same description do nothing.
        Phase(loop, typeof(Phases.Update)).SubSteps = [];
        host.Step();
        Assert.Equal(["a.update", "custom@4", "a.late"], Journal.Take());

        // Installing the default description takes the custom step out again.
        FrameLoop.Install(FrameLoop.GetDefault());
        host.Step();
        Assert.Equal(["a.update", "a.late"], Journal.Take());
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        using var host = TestHost.Start();
        new SceneObject("a", typeof(Probe));
        var entries = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => entries.Add((text, level));
        var loop = FrameLoop.GetCurrent();
        // The throwing step is placed before the one that journals, so "next step" in the journal
        // shows that the rest of the phase still ran.
        Append(loop, typeof(Phases.Update), new LoopStep(typeof(CustomStep), () => throw new InvalidOperationException("step broke")));
        Append(loop, typeof(Phases.Update), new LoopStep(typeof(OtherStep), () => Journal.Add("next step")));
        FrameLoop.Install(loop);
        Journal.Take();

        host.Step(2);

        Assert.Equal(["a.start", "a.update", "next step", "a.late", "a.update", "next step", "a.late"], Journal.Take());
        // One entry for each of the two frames: a step that failed stays in the loop and is tried
        // again.
        Assert.Equal(2, entries.Count);
        Assert.All(entries, e => Assert.Equal(("InvalidOperationException: step broke", LogLevel.Exception), e));
    }

    [Fact]
    public void A_false_loop_condition_skips_the_step_and_its_sub_steps()
    {
        using var host = TestHost.Start();
        var open = false;
        var loop = FrameLoop.GetCurrent();
        var gated = new LoopStep(typeof(CustomStep), () => Journal.Add("gated"), new LoopStep(typeof(OtherStep), () => Journal.Add("inner")))
        {
            // The delegate reads the captured variable each time it is called, so changing it
            // after the install still opens the gate.
            LoopCondition = () => open,
        };
        Append(loop, typeof(Phases.PreUpdate), gated);
        FrameLoop.Install(loop);
        Journal.Take();

        host.Step();
        Assert.Empty(Journal.Take());

        open = true;
        host.Step();
        // The step's own action runs before its sub-steps.
        Assert.Equal(["gated", "inner"], Journal.Take());
    }

    [Fact]
    public void Installing_a_broken_description_is_refused()
    {
        using var host = TestHost.Start();
        var loop = FrameLoop.GetCurrent();
        Append(loop, typeof(Phases.Update), null!);

        // Throws accepts this exact exception type only, not one derived from it. The step
        // afterwards shows that the host can still run a frame after the refusal.
        Assert.Throws<ArgumentException>(() => FrameLoop.Install(loop));
        host.Step();
    }

    /// <summary>
    /// Throws when the phase is absent or appears twice at the top level, so a test cannot go on
    /// with the wrong step.
    /// </summary>
    private static LoopStep Phase(LoopStep root, Type id) => root.SubSteps.Single(s => s.Id == id);

    private static void Append(LoopStep root, Type phase, LoopStep step)
    {
        var target = Phase(root, phase);
        // Assigns a new list that ends with the added step. The phase found is the object inside
        // the tree, so the root passed in changes with it.
        target.SubSteps = [.. target.SubSteps, step];
    }

    /// <summary>
    /// Empty types like this one serve only as identifiers for added steps.
    /// </summary>
    private sealed class CustomStep;

    private sealed class OtherStep;
}
