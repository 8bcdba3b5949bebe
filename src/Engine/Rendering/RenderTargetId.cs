namespace Gildmere.Engine.Rendering;

/// <summary>
/// Names a render target in a command list: a texture, a temporary target by property id, or the colour
/// target of the camera that is rendering when the step runs.
/// </summary>
public readonly record struct RenderTargetId
{
    private RenderTargetId(Texture? texture, int propertyId, bool cameraTarget)
    {
        Texture = texture;
        PropertyId = propertyId;
        IsCameraTarget = cameraTarget;
    }

    public Texture? Texture { get; }

    /// <summary>The property id of a temporary target, 0 otherwise.</summary>
    public int PropertyId { get; }

    public bool IsCameraTarget { get; }

    public bool IsTemporary => PropertyId != 0;

    /// <summary>The colour target of the camera that is rendering.</summary>
    public static RenderTargetId CameraTarget => new(null, 0, true);

    public static RenderTargetId Temporary(int propertyId) => propertyId > 0
        ? new(null, propertyId, false)
        : throw new ArgumentOutOfRangeException(nameof(propertyId), propertyId, "Expected a shader property id.");

    public static RenderTargetId Temporary(string name) => Temporary(ShaderProperty.Id(name));

    public static RenderTargetId Of(Texture texture) => new(texture ?? throw new ArgumentNullException(nameof(texture)), 0, false);

    public static implicit operator RenderTargetId(Texture texture) => Of(texture);

    public override string ToString() =>
        IsCameraTarget ? "camera target" : IsTemporary ? "temporary " + ShaderProperty.NameOf(PropertyId) : Texture?.ToString() ?? "none";
}
