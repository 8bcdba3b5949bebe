namespace Gildmere.Engine.Rendering;

/// <summary>A uniform that a shader's GLSL declares: its name, GLSL type and property id.</summary>
public sealed record ShaderUniform(string Name, string GlslType)
{
    public int Id { get; } = ShaderProperty.Id(Name);

    public bool IsTexture => GlslType.StartsWith("sampler", StringComparison.Ordinal);

    /// <summary>An image a compute kernel loads from or stores to: needs a random-write render texture.</summary>
    public bool IsImage => GlslType.StartsWith("image", StringComparison.Ordinal);
}
