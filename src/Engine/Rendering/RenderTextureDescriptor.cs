namespace Gildmere.Engine.Rendering;

/// <summary>What a render texture is: size, depth-buffer bits (0, 16 or 24), colour format and random-write access.</summary>
public record struct RenderTextureDescriptor(int Width, int Height, TextureFormat Format = TextureFormat.Rgba8, int DepthBits = 0)
{
    /// <summary>Compute kernels may write it as an image.</summary>
    public bool RandomWrite { get; set; }

    /// <summary>Always 1: the engine draws without multisampling.</summary>
    public readonly int Samples => 1;

    internal readonly void Validate()
    {
        if (Width < 1 || Height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Width), $"Expected a render texture of at least 1 × 1 texels, found {Width} × {Height}.");
        }
        if (DepthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(DepthBits), DepthBits, "Expected 0, 16 or 24 depth-buffer bits.");
        }
    }
}
