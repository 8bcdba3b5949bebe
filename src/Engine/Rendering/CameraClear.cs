namespace Gildmere.Engine.Rendering;

/// <summary>How a camera clears its target before drawing.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth, then the sky box (the camera object's <see cref="SkyBox"/>, else <see cref="Lighting.SkyBox"/>; the background colour when neither has a material).</summary>
    SkyBox = 1,

    /// <summary>Colour to the background colour, and depth.</summary>
    SolidColor = 2,

    DepthOnly = 3,

    Nothing = 4,
}

/// <summary>Extra camera textures that shaders may ask for.</summary>
[Flags]
public enum DepthTextureModes
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
