namespace Gildmere.Engine.Rendering;

/// <summary>
/// An extension of the render pipeline. The pipeline runs <see cref="Create"/> when the feature is added and
/// again on <see cref="RenderPipeline.Recreate"/> (settings changed), then <see cref="AddPasses"/> for every
/// camera in every frame while <see cref="IsActive"/>.
/// </summary>
public abstract class RenderFeature
{
    public string Name { get; set; } = string.Empty;

    public bool IsActive { get; set; } = true;

    /// <summary>The creation step: make the passes.</summary>
    protected internal abstract void Create();

    /// <summary>The pass-adding step, once per camera and frame: enqueue passes with <see cref="CameraRenderer.EnqueuePass"/>.</summary>
    protected internal abstract void AddPasses(CameraRenderer renderer, RenderingData data);
}
