namespace Gildmere.Engine.Rendering;

/// <summary>Handed to a pass's execution step: command lists given here run, in order, when the step returns.</summary>
public sealed class RenderContext
{
    private readonly List<RenderStep> _queued = [];

    internal RenderContext()
    {
    }

    /// <summary>Queues a copy of the list's steps; the list can be reset or returned to its pool at once.</summary>
    public void ExecuteCommandList(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.CopyStepsTo(_queued);
    }

    internal List<RenderStep> Queued => _queued;
}
