using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Effects;

/// <summary>
/// Sends a camera's image into an offscreen target of <see cref="ScaleRender"/> times the screen's size and
/// offers that target to every shader as the global texture "RenderTexDiamond". The screen's size is read only
/// when a target is made.
/// </summary>
[RunInEditMode]
public class RenderingTexture : Component
{
    public const string GlobalTextureName = "RenderTexDiamond";

    private static readonly int GlobalTextureId = ShaderProperty.Id(GlobalTextureName);

    public RenderTexture? renderTexture;

    /// <summary>The target's size as a factor of the screen's.</summary>
    [ValueRange(0, 2)]
    public float ScaleRender = 1;

    public Camera? Cam;

    // 22 until the first target is made: no scale the inspector allows equals it.
    [NotCopied]
    private float oldScaleRender = 22;

    /// <summary>
    /// The target's width and height for a screen of <paramref name="width"/> × <paramref name="height"/>: each
    /// scaled in 32-bit float and rounded to the nearest integer, halves to the even one; at least 1, since a
    /// target cannot be empty.
    /// </summary>
    public static (int Width, int Height) TargetSize(float scale, int width, int height)
    {
        float scaledWidth = scale * width;
        float scaledHeight = scale * height;
        return (Math.Max(1, (int)MathF.Round(scaledWidth, MidpointRounding.ToEven)), Math.Max(1, (int)MathF.Round(scaledHeight, MidpointRounding.ToEven)));
    }

    protected override void OnStart()
    {
        if (Cam == null)
        {
            Cam = GetComponent<Camera>();
        }
        if (Cam == null)
        {
            // The frame step makes the target once there is a camera: the scale still differs from 22.
            return;
        }
        renderTexture = MakeTarget(16);
        Cam.TargetTexture = renderTexture;
        Cam.Depth = -10;
        oldScaleRender = ScaleRender;
    }

    protected override void OnUpdate()
    {
        if (Cam == null)
        {
            Cam = GetComponent<Camera>();
        }
        if (Cam != null && ScaleRender != oldScaleRender)
        {
            var previous = renderTexture;
            renderTexture = MakeTarget(24);
            Cam.TargetTexture = renderTexture;
            previous?.Release();
            Cam.Depth = -10;
            oldScaleRender = ScaleRender;
        }
        Gpu.SetGlobalTexture(GlobalTextureId, renderTexture);
    }

    private RenderTexture MakeTarget(int depthBits)
    {
        var (width, height) = TargetSize(ScaleRender, Screen.Width, Screen.Height);
        return new RenderTexture(width, height, depthBits, Gpu.DefaultFormat) { Name = GlobalTextureName };
    }
}
