using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Tonemapping, desaturation, vignette and two layers of screen flares as a camera image effect: turns the
/// camera's finished image into its output. The flare layers are made from the same image, and only while
/// <see cref="Flares"/> is set. Runs in edit mode too. The settings are stored with the scene; their ranges are
/// the inspector's and are never enforced here.
/// </summary>
[RunInEditMode]
public sealed class FlaresPostEffect : Component, IImageEffect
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

    /// <summary>The effect's material (see <see cref="FlareAssets"/>).</summary>
    public Material? material;

    private Camera? Cam;

    private RenderTexture? BlumTex;

    /// <summary>Receives the kernel parameters every time the flare chain runs; never dispatched.</summary>
    public ComputeShader? _ComputeShader;

    /// <summary>The compute shader whose kernel 0 makes the two flare layers (see <see cref="FlareAssets"/>).</summary>
    public ComputeShader? _ComputeShaderCleaning;

    /// <summary>Flare layer 1, kept until the image size changes or the effect goes.</summary>
    public RenderTexture? ScreenRender;

    /// <summary>Flare layer 2, kept until the image size changes or the effect goes.</summary>
    public RenderTexture? ScreenRender2;

    private bool on;

    /// <summary>Adds the depth flag to the camera's depth-texture mode, whatever flags it has.</summary>
    public void Set() => OwnCamera().DepthTextureMode |= DepthTextureModes.Depth;

    // The activation step: the first time the component is active, before any image of its camera reaches it.
    protected override void OnCreate()
    {
        on = true;
        Cam = GetComponent<Camera>();
        if (Cam != null && Cam.DepthTextureMode == DepthTextureModes.None)
        {
            Cam.DepthTextureMode |= DepthTextureModes.Depth;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var composite = material
            ?? throw new InvalidOperationException($"The flares effect on '{Name}' has no material: set its material.");
        var settings = Settings();
        FlareEffect.SetMaterialParameters(composite, OwnCamera(), settings);
        if (Flares)
        {
            RunFlareChain(source, composite, settings);
        }
        Gpu.Blit(source, destination, composite, FlareEffect.CompositePass);
    }

    // Everything at once, so the composite adds flare layers made from this very image.
    private void RunFlareChain(RenderTexture source, Material composite, in FlareSettings s)
    {
        var kernel = _ComputeShaderCleaning
            ?? throw new InvalidOperationException($"The flares effect on '{Name}' has no compute shader: set _ComputeShaderCleaning.");
        int w = source.Width, h = source.Height, q = s.QualityFlares;
        var points = FlareEffect.TakePointsTexture(ref BlumTex, w, h, q, source.Format);
        FlareEffect.DrawPoints(source, points, composite);
        if (FlareEffect.KeepLayer(ref ScreenRender, on, w, h, w, h, q, source.DepthBits, kernel, FlareEffect.ScreenRenderName))
        {
            on = false;
        }
        if (FlareEffect.KeepLayer(ref ScreenRender2, on, w, h, w, h, q, source.DepthBits, kernel, FlareEffect.ScreenRender2Name))
        {
            on = false;
        }
        // The spare compute shader only takes the parameters; where none is set there is nothing to give them to.
        if (_ComputeShader != null)
        {
            FlareEffect.SetKernelParameters(_ComputeShader, s, source, points, ScreenRender!, null);
        }
        // The second layer is bound when it is made; a stored one that fits was never bound, and the kernel would
        // have no image to write, so it is bound here too.
        var unbound = ReferenceEquals(kernel.GetTexture(FlareEffect.Kernel, FlareEffect.ScreenRender2Name), ScreenRender2) ? null : ScreenRender2;
        FlareEffect.SetKernelParameters(kernel, s, source, points, ScreenRender!, unbound);
        FlareEffect.Dispatch(kernel, points);
        FlareEffect.SetOutputs(composite, ScreenRender, ScreenRender2);
    }

    // The teardown: the flare layers are the effect's own; the points texture goes back to the pool.
    protected override void OnDestroy()
    {
        if (ScreenRender != null)
        {
            ScreenRender.Release();
            ScreenRender = null;
        }
        if (ScreenRender2 != null)
        {
            ScreenRender2.Release();
            ScreenRender2 = null;
        }
        FlareEffect.ReturnPointsTexture(ref BlumTex);
    }

    private Camera OwnCamera() => Cam ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"The flares effect on '{Name}' needs a camera on its object, found none.");

    internal FlareSettings Settings() => new(PostExposure, Contrast, Disaturate, Min, Max, Saturation, Flares, BlurAmount,
        QualityFlares, FlaresRange, FlareOffsetCount, FlareIntensity, OnLayer2Flares, BlurAmount2, FlareOffsetCount2,
        FlareIntensity2, Ylevel, VignetteIntensity);
}
