namespace Gildmere.Engine.Rendering;

/// <summary>Colour formats of textures and targets.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue and alpha; the default of every new texture.</summary>
    Rgba8,

    /// <summary>16-bit float red, green, blue and alpha: holds values above 1.</summary>
    Rgba16F,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>The six faces of a cube map, in the order the graphics API numbers them.</summary>
public enum CubeFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
