namespace Gildmere.Engine.Rendering;

/// <summary>
/// A step of a camera's rendering, enqueued by a <see cref="RenderFeature"/>. Passes run at their
/// <see cref="Event"/> (see <see cref="PassEvent"/>), ties in the order they were enqueued. When the camera's
/// rendering ends, <see cref="FrameCleanup"/> records into a list that runs at once.
/// </summary>
public abstract class RenderPass
{
    public int Event { get; set; } = PassEvent.AfterRenderers;

    /// <summary>The execution step; command lists handed to <paramref name="context"/> run when it returns.</summary>
    protected internal abstract void Execute(RenderContext context, RenderingData data);

    /// <summary>The frame clean-up, when the camera's rendering ends.</summary>
    protected internal virtual void FrameCleanup(CommandList list)
    {
    }
}

/// <summary>Event numbers of a camera's rendering.</summary>
public static class PassEvent
{
    /// <summary>After the clear (and sky box), before the renderers: events below <see cref="AfterRenderers"/>.</summary>
    public const int BeforeRenderers = 0;

    /// <summary>After every renderer of the camera.</summary>
    public const int AfterRenderers = 500;

    /// <summary>After all rendering of the camera, before its image effects.</summary>
    public const int AfterRendering = 1000;
}
