using Gildmere.Engine.Loop;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// The engine's own frame-loop description: where time, input, UI events, messages, fixed steps, components'
/// callbacks, pointer events on objects, the physics step (through the fixed step), particles, task continuations,
/// rendering and pending destroys run in each frame.
/// </summary>
internal static class DefaultFrameLoop
{
    public static LoopStep Build(EngineContext context) => new(
        typeof(FrameLoop.Root),
        null,
        new LoopStep(typeof(Phases.Initialization), null,
            new LoopStep(typeof(Phases.Initialization.TimeUpdate), context.Time.BeginFrame)),
        new LoopStep(typeof(Phases.EarlyUpdate), null,
            new LoopStep(typeof(Phases.EarlyUpdate.InputUpdate), () => PollInput(context)),
            new LoopStep(typeof(Phases.EarlyUpdate.UiEvents), context.Ui.RunFrame),
            new LoopStep(typeof(Phases.EarlyUpdate.ObjectPointerEvents), context.ObjectPointer.RunFrame),
            new LoopStep(typeof(Phases.EarlyUpdate.MessageDelivery), context.Messages.Deliver)),
        new LoopStep(typeof(Phases.FixedUpdate), null,
            new LoopStep(typeof(Phases.FixedUpdate.ComponentFixedUpdate), context.World.RunFixedUpdate)),
        new LoopStep(typeof(Phases.PreUpdate), null),
        new LoopStep(typeof(Phases.Update), null,
            new LoopStep(typeof(Phases.Update.ComponentUpdate), context.World.RunUpdate),
            new LoopStep(typeof(Phases.Update.TaskContinuations), () => PumpTasks(context))),
        new LoopStep(typeof(Phases.PreLateUpdate), null,
            new LoopStep(typeof(Phases.PreLateUpdate.ComponentLateUpdate), context.World.RunLateUpdate),
            new LoopStep(typeof(Phases.PreLateUpdate.ParticleSimulation), context.Particles.RunFrame)),
        new LoopStep(typeof(Phases.PostLateUpdate), null,
            new LoopStep(typeof(Phases.PostLateUpdate.Render), () => Render(context)),
            new LoopStep(typeof(Phases.PostLateUpdate.DestroyPending), context.World.RunPendingDestroys)));

    // Cameras first; the UI is drawn over their output; a screen nothing was drawn onto shows its background.
    private static void Render(EngineContext context)
    {
        try
        {
            context.RenderSystem.RenderFrame();
            context.UiOverlay?.Render();
        }
        finally
        {
            context.RenderSystem.FinishScreen();
        }
    }

    private static void PollInput(EngineContext context)
    {
        try
        {
            context.Host.InputPoll?.Invoke(context.Input);
        }
        finally
        {
            context.Input.Latch();
        }
    }

    private static void PumpTasks(EngineContext context)
    {
        context.Waiters.Release();
        context.Sync.Pump();
    }
}
