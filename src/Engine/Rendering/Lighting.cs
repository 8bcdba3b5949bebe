using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>Scene-wide light settings of the current engine.</summary>
public static class Lighting
{
    /// <summary>Ambient light added to every lit surface.</summary>
    public static ColorF Ambient
    {
        get => Running<RenderSystem>.Instance.Ambient;
        set => Running<RenderSystem>.Instance.Ambient = value;
    }

    /// <summary>The sky drawn by cameras that clear with the sky box and have no <see cref="Rendering.SkyBox"/> of their own.</summary>
    public static Material? SkyBox
    {
        get => Running<RenderSystem>.Instance.SkyMaterial;
        set => Running<RenderSystem>.Instance.SkyMaterial = value;
    }
}
