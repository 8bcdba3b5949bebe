using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Tonemapping, desaturation, vignette and two layers of screen flares as a render feature: after all rendering
/// of every camera its pass composites the camera's image with flare layers made from the image of the frame
/// before, and writes the result back into the camera's colour target. The settings are stored with the
/// pipeline's renderer settings; their ranges are the inspector's and are never enforced here.
/// </summary>
public sealed partial class TonemapKel : RenderFeature
{
    [InspectorHeading("ToneMapping")]
    public float PostExposure = 1.2f;

    public float Contrast = 1.05f;

    [ValueRange(0, 1)]
    public float Disaturate = 0.2f;

    [ValueRange(-1, 1)]
    public float Min = -0.05f;

    [ValueRange(0.5f, 1)]
    public float Max = 0.9f;

    [ValueRange(0, 10)]
    public float Saturation = 0.9f;

    [InspectorGap(15)]
    [InspectorHeading("Flares")]
    public bool Flares;

    [ValueRange(0, 3)]
    public float BlurAmount = 1;

    [ValueRange(1, 64)]
    public int QualityFlares = 16;

    [ValueRange(0.5f, 2)]
    public float FlaresRange = 0.93f;

    [ValueRange(0, 100)]
    public int FlareOffsetCount = 30;

    [ValueRange(0, 20)]
    public float FlareIntensity = 2;

    [InspectorGap(40)]
    public bool OnLayer2Flares;

    [InspectorHeading("Flares Layer 2")]
    [ValueRange(0, 3)]
    public float BlurAmount2 = 1;

    [ValueRange(0, 100)]
    public int FlareOffsetCount2 = 30;

    [ValueRange(0, 20)]
    public float FlareIntensity2 = 2;

    public float Ylevel;

    [InspectorGap(10)]
    [InspectorHeading("Vignette")]
    [ValueRange(0, 2)]
    public float VignetteIntensity = 0.5f;

    /// <summary>The points texture, borrowed from the pool of temporary textures from one frame to the next.</summary>
    public RenderTexture? BlumTex;

    /// <summary>The compute shader whose kernel 0 makes the two flare layers (see <see cref="FlareAssets"/>).</summary>
    public ComputeShader? _ComputeShaderCleaning;

    /// <summary>Flare layer 1, kept from frame to frame.</summary>
    public RenderTexture? ScreenRender;

    /// <summary>Flare layer 2, kept from frame to frame.</summary>
    public RenderTexture? ScreenRender2;

    /// <summary>Set by the creation step: the pass makes its copy of the screen anew at its next execution.</summary>
    public bool on;

    /// <summary>The material of the pass (see <see cref="FlareAssets"/>), handed to the pass by the creation step.</summary>
    public Material? Material_;

    private RenderPass? renderPass;

    /// <summary>The pass made by the last creation step (for tests).</summary>
    internal Engine.Rendering.RenderPass? Pass => renderPass;

    protected override void Create()
    {
        on = true;
        // The pass of an earlier creation step goes, and with it the GPU storage of its screen copy.
        renderPass?.ReleaseSource();
        renderPass = new RenderPass(Material_)
        {
            tonemapKel = this,
            Event = PassEvent.AfterRendering,
        };
    }

    protected override void AddPasses(CameraRenderer renderer, RenderingData data)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderPass == null)
        {
            throw new InvalidOperationException($"Render feature '{Name}' has no pass: add it to the pipeline, which runs its creation step.");
        }
        renderPass.SetSource(renderer.CameraColorTarget);
        renderer.EnqueuePass(renderPass);
    }

    internal FlareSettings Settings() => new(PostExposure, Contrast, Disaturate, Min, Max, Saturation, Flares, BlurAmount,
        QualityFlares, FlaresRange, FlareOffsetCount, FlareIntensity, OnLayer2Flares, BlurAmount2, FlareOffsetCount2,
        FlareIntensity2, Ylevel, VignetteIntensity);
}
