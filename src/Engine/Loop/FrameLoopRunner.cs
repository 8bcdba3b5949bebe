using Gildmere.Engine.Core;

namespace Gildmere.Engine.Loop;

/// <summary>
/// Holds the installed frame-loop description of one context and runs it once per frame.
/// The Loop folder owns the frame-loop description, its runner, the clocks and frame time; it uses Core.
/// </summary>
public sealed class FrameLoopRunner
{
    private readonly LogService _log;
    private LoopStep _installed;

    internal FrameLoopRunner(LoopStep defaultLoop, LogService log)
    {
        Default = defaultLoop;
        _installed = defaultLoop.Copy();
        _log = log;
    }

    /// <summary>The engine's own loop, as it was before anyone changed it.</summary>
    public LoopStep Default { get; }

    public LoopStep GetCurrent() => _installed.Copy();

    public void Install(LoopStep root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Validate(root, 0);
        _installed = root.Copy();
    }

    internal void RunFrame() => RunChildren(_installed);

    private void RunChildren(LoopStep step)
    {
        foreach (var child in step.SubSteps)
        {
            Run(child);
        }
    }

    private unsafe void Run(LoopStep step)
    {
        if (step.LoopCondition != null && !step.LoopCondition())
        {
            return;
        }
        // A failing step is reported and the frame goes on: one bad callback must not stop the game.
        try
        {
            step.Update?.Invoke();
            if (step.NativeUpdate != 0)
            {
                ((delegate* unmanaged<void>)step.NativeUpdate)();
            }
        }
        catch (Exception e)
        {
            _log.WriteException(e);
        }
        RunChildren(step);
    }

    private static void Validate(LoopStep step, int depth)
    {
        if (depth > 16)
        {
            throw new ArgumentException("The frame-loop description nests deeper than 16 levels; is a step its own sub-step?");
        }
        if (step.Id == null || step.SubSteps == null)
        {
            throw new ArgumentException("Every step of a frame-loop description needs an identifying type and a sub-step list.");
        }
        foreach (var child in step.SubSteps)
        {
            if (child == null)
            {
                throw new ArgumentException($"Step {step.Id.Name} has a missing sub-step.");
            }
            Validate(child, depth + 1);
        }
    }
}
