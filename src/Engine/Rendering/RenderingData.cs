namespace Gildmere.Engine.Rendering;

/// <summary>What a camera's passes are told: the camera and its colour target's descriptor.</summary>
public sealed class RenderingData
{
    internal RenderingData()
    {
    }

    public Camera Camera { get; internal set; } = null!;

    /// <summary>Size, format and depth bits of the camera's colour target in this frame.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor { get; internal set; }
}
