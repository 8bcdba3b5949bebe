using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>Quality settings of the current engine.</summary>
public static class RenderQuality
{
    /// <summary>
    /// How many lights are computed per pixel (default 4). The lit shader lights per pixel while it is at least
    /// 1; at 0 it lights per vertex instead.
    /// </summary>
    public static int PixelLightCount
    {
        get => Running<RenderSystem>.Instance.PixelLightCount;
        set => Running<RenderSystem>.Instance.PixelLightCount = Math.Max(0, value);
    }
}
