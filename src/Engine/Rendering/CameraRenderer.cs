namespace Gildmere.Engine.Rendering;

/// <summary>The renderer of one camera in one frame, as features see it in their pass-adding step.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> _passes = [];

    internal CameraRenderer()
    {
    }

    public Camera Camera { get; internal set; } = null!;

    /// <summary>The camera's colour target (resolved when a step that names it runs).</summary>
    public RenderTargetId CameraColorTarget => RenderTargetId.CameraTarget;

    public void EnqueuePass(RenderPass pass) => _passes.Add(pass ?? throw new ArgumentNullException(nameof(pass)));

    internal List<RenderPass> Passes => _passes;
}
