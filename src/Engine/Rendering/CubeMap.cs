namespace Gildmere.Engine.Rendering;

/// <summary>
/// Six square faces without mip maps; cameras render into it (<see cref="Camera.RenderToCubeMap"/>) and
/// shaders sample it by direction. Each face follows the engine's image rows (row 0 at the top, seen from the
/// centre with up +Y for the side faces, −Z for +Y and +Z for −Y).
/// </summary>
public sealed class CubeMap : Texture
{
    public CubeMap(int size, TextureFormat format = TextureFormat.Rgba8)
        : base(size, size, format)
    {
    }

    /// <summary>Edge length of a face in texels.</summary>
    public int Size => Width;
}
