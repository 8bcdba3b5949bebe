using System.Numerics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Effects;

/// <summary>
/// What the two flare hosts share: the material parameters of a frame with the clip-to-world matrix, and the
/// steps of the flare chain (points texture, points pass, flare-layer upkeep, kernel parameters, dispatch, flare
/// outputs). Each host runs the steps in its own order. The flare textures are 1/Q of a base size in each
/// direction, with Q = <c>QualityFlares</c>; a Q below 1 divides by 1 and a size below 1 texel becomes 1, so
/// no setting divides by zero or asks for an empty texture.
/// </summary>
internal static class FlareEffect
{
    /// <summary>The material pass that composites the image with the flare layers.</summary>
    public const int CompositePass = 0;

    /// <summary>The material pass that draws the bright points of the reference image.</summary>
    public const int PointsPass = 1;

    /// <summary>The kernel of the compute shader that makes both flare layers.</summary>
    public const int Kernel = 0;

    /// <summary>Texels per thread group of the kernel in each direction.</summary>
    public const int GroupSize = 8;

    public const string ScreenRenderName = "ScreenRender";
    public const string ScreenRender2Name = "ScreenRender2";

    private static readonly int ClipToWorldId = ShaderProperty.Id("clipToWorld");
    private static readonly int PostExposureId = ShaderProperty.Id("PostExposure");
    private static readonly int ContrastId = ShaderProperty.Id("Contrast");
    private static readonly int FlareOffsetCountId = ShaderProperty.Id("FlareOffsetCount");
    private static readonly int FlareIntensityId = ShaderProperty.Id("FlareIntensity");
    private static readonly int DisaturateId = ShaderProperty.Id("_Disaturate");
    private static readonly int SaturationId = ShaderProperty.Id("Saturation");
    private static readonly int MinId = ShaderProperty.Id("_Min");
    private static readonly int MaxId = ShaderProperty.Id("_Max");
    private static readonly int BlurRangeId = ShaderProperty.Id("BlurRange");
    private static readonly int FepthOfFieldId = ShaderProperty.Id("FepthOfField");
    private static readonly int VignetteIntensityId = ShaderProperty.Id("VignetteIntensity");
    private static readonly int BlurAmountId = ShaderProperty.Id("_BlurAmount");
    private static readonly int YlevelId = ShaderProperty.Id("Ylevel");
    private static readonly int QualityFlaresId = ShaderProperty.Id("QualityFlares");
    private static readonly int FlareOffsetCount2Id = ShaderProperty.Id("FlareOffsetCount2");
    private static readonly int BlurAmount2Id = ShaderProperty.Id("_BlurAmount2");
    private static readonly int FlareIntensity2Id = ShaderProperty.Id("FlareIntensity2");
    private static readonly int PixelSizeId = ShaderProperty.Id("PixelSize");
    private static readonly int UvSizeId = ShaderProperty.Id("uvSize");
    private static readonly int SourceId = ShaderProperty.Id("Source");
    private static readonly int PointsTexId = ShaderProperty.Id("PointsTex");
    private static readonly int ScreenRenderId = ShaderProperty.Id(ScreenRenderName);
    private static readonly int ScreenRender2Id = ShaderProperty.Id(ScreenRender2Name);
    private static readonly int BlurTexId = ShaderProperty.Id("_BlurTex");
    private static readonly int BlurTex2Id = ShaderProperty.Id("_BlurTex2");
    private static readonly int ScreenSizeXId = ShaderProperty.Id("ScreenSizeX");
    private static readonly int ScreenSizeYId = ShaderProperty.Id("ScreenSizeY");

    /// <summary>
    /// The camera's clip space (in the device form for rendering into a texture) to world space, with the
    /// projection's perspective divide taken out: clip point (x, y, 0, 1) lands on the pixel's ray, one unit in
    /// front of the camera.
    /// </summary>
    public static Matrix4x4 ClipToWorld(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = Camera.DeviceProjection(camera.ProjectionMatrix, renderIntoTexture: true);
        RenderMatrix.SetFlat(ref p, 11, 0);
        RenderMatrix.SetFlat(ref p, 14, 0);
        RenderMatrix.SetFlat(ref p, 15, 1);
        var m = p * camera.WorldToCameraMatrix;
        var t = RenderMatrix.Translation(new Vector3(0, 0, -RenderMatrix.GetFlat(p, 10)));
        return RenderMatrix.Inverse(m) * t;
    }

    /// <summary>Every parameter of the frame on the material, "clipToWorld" first and "PixelSize" last.</summary>
    public static void SetMaterialParameters(Material material, Camera camera, in FlareSettings s)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetMatrix(ClipToWorldId, ClipToWorld(camera));
        material.SetFloat(PostExposureId, s.PostExposure);
        material.SetFloat(ContrastId, s.Contrast);
        material.SetInt(FlareOffsetCountId, s.Flares ? s.FlareOffsetCount : 0);
        material.SetFloat(FlareIntensityId, s.Flares ? s.FlareIntensity : 0);
        material.SetFloat(DisaturateId, s.Disaturate);
        material.SetFloat(SaturationId, s.Saturation);
        material.SetFloat(MinId, s.Min);
        material.SetFloat(MaxId, s.Max);
        material.SetFloat(BlurRangeId, s.FlaresRange);
        material.SetInt(FepthOfFieldId, s.Flares ? 1 : 0);
        material.SetFloat(VignetteIntensityId, s.VignetteIntensity);
        material.SetFloat(BlurAmountId, s.BlurAmount);
        material.SetFloat(YlevelId, s.Ylevel);
        material.SetFloat(QualityFlaresId, s.QualityFlares);
        material.SetInt(FlareOffsetCount2Id, s.OnLayer2Flares ? s.FlareOffsetCount2 : 0);
        material.SetFloat(BlurAmount2Id, s.OnLayer2Flares ? s.BlurAmount2 : 0);
        material.SetFloat(FlareIntensity2Id, s.OnLayer2Flares ? s.FlareIntensity2 : 0);
        material.SetVector(PixelSizeId, new Vector4(Screen.Width, Screen.Height, 1, 1));
    }

    /// <summary><paramref name="size"/> / Q, truncated; Q below 1 counts as 1 and the answer is at least 1 texel.</summary>
    public static int Reduced(int size, int quality) => Math.Max(1, size / Math.Max(1, quality));

    /// <summary>Gives the previous points texture back to the pool and borrows one of the base size / Q.</summary>
    public static RenderTexture TakePointsTexture(ref RenderTexture? points, int baseWidth, int baseHeight, int quality, TextureFormat format)
    {
        ReturnPointsTexture(ref points);
        points = RenderTexture.GetTemporary(new RenderTextureDescriptor(Reduced(baseWidth, quality), Reduced(baseHeight, quality), format));
        return points;
    }

    /// <summary>Returns a borrowed points texture to the pool; a texture that is not the pool's is only let go.</summary>
    public static void ReturnPointsTexture(ref RenderTexture? points)
    {
        if (points is { IsTemporary: true })
        {
            RenderTexture.ReleaseTemporary(points);
        }
        points = null;
    }

    /// <summary>The points pass, at once: the reference image's bright points into the points texture.</summary>
    public static void DrawPoints(Texture reference, RenderTexture points, Material material) =>
        Gpu.Blit(reference, points, material, PointsPass);

    /// <summary>
    /// Keeps a flare layer unless <paramref name="remake"/> holds, it is missing, or its size is not the reference
    /// size / Q; otherwise releases it and makes one of the base size / Q with random-write access, bound to the
    /// kernel under <paramref name="name"/>. Answers whether it was re-made.
    /// </summary>
    public static bool KeepLayer(ref RenderTexture? layer, bool remake, int width, int height, int baseWidth, int baseHeight,
        int quality, int depthBits, ComputeShader kernelShader, string name)
    {
        if (!remake && layer != null && layer.Width == Reduced(width, quality) && layer.Height == Reduced(height, quality))
        {
            return false;
        }
        layer?.Release();
        layer = new RenderTexture(Reduced(baseWidth, quality), Reduced(baseHeight, quality), depthBits, Gpu.DefaultFormat)
        {
            Name = name,
            RandomWrite = true,
        };
        layer.Create();
        kernelShader.SetTexture(Kernel, name, layer);
        return true;
    }

    /// <summary>The kernel's parameters of every run, in order; <paramref name="screenRender2"/> only where the host binds it every run.</summary>
    public static void SetKernelParameters(ComputeShader shader, in FlareSettings s, Texture reference, RenderTexture points,
        RenderTexture screenRender, RenderTexture? screenRender2)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shader.SetInt(FlareOffsetCountId, s.FlareOffsetCount);
        shader.SetFloat(FlareIntensityId, s.FlareIntensity);
        shader.SetVector(UvSizeId, new Vector4(reference.Width, reference.Height, 0, 0));
        shader.SetFloat(BlurAmountId, s.BlurAmount);
        shader.SetTexture(Kernel, SourceId, reference);
        shader.SetTexture(Kernel, PointsTexId, points);
        shader.SetTexture(Kernel, ScreenRenderId, screenRender);
        if (screenRender2 != null)
        {
            shader.SetTexture(Kernel, ScreenRender2Id, screenRender2);
        }
    }

    /// <summary>
    /// Runs the kernel at once over the points texture in whole groups of 8 × 8 (a remainder at the right or
    /// bottom gets none). Where the device has no compute the layers stay as they are; the engine says why once.
    /// </summary>
    public static void Dispatch(ComputeShader shader, RenderTexture points)
    {
        if (Gpu.SupportsCompute)
        {
            shader.Dispatch(Kernel, points.Width / GroupSize, points.Height / GroupSize, 1);
        }
    }

    /// <summary>The flare layers and the screen size on the material, for the composite.</summary>
    public static void SetOutputs(Material material, RenderTexture? screenRender, RenderTexture? screenRender2)
    {
        material.SetTexture(BlurTexId, screenRender);
        material.SetInt(ScreenSizeYId, Screen.Height);
        material.SetInt(ScreenSizeXId, Screen.Width);
        material.SetTexture(BlurTex2Id, screenRender2);
    }
}
