using Gildmere.Engine.Rendering;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Effects;

public sealed partial class TonemapKel
{
    /// <summary>
    /// Copies the camera's image, runs the flare chain on the copy of the frame before, composites and writes the
    /// result back into the camera's colour target. The copies and the composite are recorded into the command
    /// list "SimpleDesaturateFeature"; the points pass and the kernel run at once, while the step runs, so they
    /// read <c>Source</c> as the previous frame's recorded copy left it.
    /// </summary>
    private sealed class RenderPass : Engine.Rendering.RenderPass
    {
        private static readonly int tempCopyString = ShaderProperty.Id("_TempCopy");

        public TonemapKel tonemapKel = null!;

        private readonly Material? material;
        private readonly RenderTargetId tempCopy;
        private RenderTargetId source;
        private readonly RenderTargetId tempTexture;
        private RenderTextureDescriptor opaqueDesc;
        private RenderTexture? Source;

        public RenderPass(Material? material)
        {
            this.material = material;
            tempCopy = RenderTargetId.Temporary(tempCopyString);
            tempTexture = RenderTargetId.Temporary("_TempDesaturateTexture");
        }

        public void SetSource(RenderTargetId source) => this.source = source;

        public void ReleaseSource()
        {
            Source?.Release();
            Source = null;
        }

        protected override void FrameCleanup(CommandList list)
        {
            ArgumentNullException.ThrowIfNull(list);
            list.ReleaseTemporaryTarget(tempTexture.PropertyId);
        }

        protected override void Execute(RenderContext context, RenderingData data)
        {
            ArgumentNullException.ThrowIfNull(context);
            ArgumentNullException.ThrowIfNull(data);
            var feature = tonemapKel;
            var composite = material
                ?? throw new InvalidOperationException($"Render feature '{feature.Name}' has no material: set Material_ before the pipeline runs its creation step.");
            var kernel = feature._ComputeShaderCleaning
                ?? throw new InvalidOperationException($"Render feature '{feature.Name}' has no compute shader: set _ComputeShaderCleaning.");
            var settings = feature.Settings();

            var cmd = CommandListPool.Get("SimpleDesaturateFeature");
            opaqueDesc = data.CameraTargetDescriptor;
            cmd.GetTemporaryTarget(tempTexture.PropertyId, opaqueDesc with { DepthBits = 0 }, FilterMode.Bilinear);
            cmd.GetTemporaryTarget(tempCopyString, opaqueDesc, FilterMode.Bilinear);
            cmd.Blit(source, tempCopy);

            FlareEffect.SetMaterialParameters(composite, data.Camera, settings);

            if (feature.on || Source == null)
            {
                Source?.Release();
                Source = new RenderTexture(ScreenWidth, ScreenHeight, 0, Gpu.DefaultFormat) { Name = "Source", RandomWrite = true };
                Source.Create();
                feature.on = false;
            }
            cmd.Blit(source, Source);

            RunFlareChain(feature, settings, composite, kernel, Source);

            cmd.Blit(source, tempTexture, composite, FlareEffect.CompositePass);
            cmd.Blit(tempTexture, source);
            context.ExecuteCommandList(cmd);
            CommandListPool.Release(cmd);
        }

        // Every frame, whether the flares are on or not: the material's gates decide what the composite shows.
        private static void RunFlareChain(TonemapKel feature, in FlareSettings s, Material composite, ComputeShader kernel, RenderTexture reference)
        {
            int w = reference.Width, h = reference.Height, bw = ScreenWidth, bh = ScreenHeight, q = s.QualityFlares;
            FlareEffect.KeepLayer(ref feature.ScreenRender, false, w, h, bw, bh, q, 0, kernel, FlareEffect.ScreenRenderName);
            FlareEffect.KeepLayer(ref feature.ScreenRender2, false, w, h, bw, bh, q, 0, kernel, FlareEffect.ScreenRender2Name);
            var points = FlareEffect.TakePointsTexture(ref feature.BlumTex, bw, bh, q, reference.Format);
            FlareEffect.DrawPoints(reference, points, composite);
            FlareEffect.SetKernelParameters(kernel, s, reference, points, feature.ScreenRender!, feature.ScreenRender2);
            FlareEffect.Dispatch(kernel, points);
            FlareEffect.SetOutputs(composite, feature.ScreenRender, feature.ScreenRender2);
        }

        // The screen's size in pixels, at least one each way (as a camera without a target sees it).
        private static int ScreenWidth => Math.Max(1, Screen.Width);

        private static int ScreenHeight => Math.Max(1, Screen.Height);
    }
}
