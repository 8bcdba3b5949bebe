using Gildmere.Engine.Core;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Tints its camera's finished image with the compute kernel "TintMain": the image is copied into
/// <see cref="tempSource"/>, the kernel writes <see cref="tempDestination"/> from it, and that becomes the
/// camera's image. The kernel reads "Source", writes "Destination" and takes the tint as the vector "Color".
/// </summary>
[RunInEditMode]
[RequiresComponent(typeof(Camera))]
#pragma warning disable IDE1006 // The given name, which the scenes and the game code use.
public class tintComputeScript : Component, IImageEffect
#pragma warning restore IDE1006
{
    private const int GroupSize = 8;

    private static readonly int SourceId = ShaderProperty.Id("Source");
    private static readonly int DestinationId = ShaderProperty.Id("Destination");
    private static readonly int ColorId = ShaderProperty.Id("Color");

    public ComputeShader? shader;

    public ColorF color = ColorF.White;

    /// <summary>While set, the source copy is made anew for every image.</summary>
    public bool on;

    /// <summary>The kernel's output, written with random access.</summary>
    public RenderTexture? tempDestination;

    [NotCopied]
    private RenderTexture? tempSource;

    [NotCopied]
    private int handleTintMain;

    protected override void OnStart()
    {
        if (shader == null)
        {
            Log.Info("Shader missing.");
            Enabled = false;
            return;
        }
        handleTintMain = shader.FindKernel("TintMain");
        if (handleTintMain < 0)
        {
            Log.Info("Initialization failed.");
            Enabled = false;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (source == null)
        {
            // No image was given: there is nothing to tint and nothing to pass on.
            return;
        }
        if (shader == null || handleTintMain < 0)
        {
            Gpu.Blit(source, destination);
            return;
        }
        if (on || tempSource == null || tempSource.Width != source.Width || tempSource.Height != source.Height)
        {
            tempSource?.Release();
            tempSource = new RenderTexture(source.Width, source.Height, source.DepthBits, Gpu.DefaultFormat);
            tempSource.Create();
        }
        Gpu.Blit(source, tempSource);
        if (tempDestination == null || tempDestination.Width != source.Width || tempDestination.Height != source.Height)
        {
            tempDestination?.Release();
            tempDestination = new RenderTexture(source.Width, source.Height, source.DepthBits) { RandomWrite = true };
            tempDestination.Create();
        }
        tempDestination.RandomWrite = true;
        shader.SetTexture(handleTintMain, SourceId, tempSource);
        shader.SetTexture(handleTintMain, DestinationId, tempDestination);
        shader.SetVector(ColorId, color.ToVector());
        shader.Dispatch(handleTintMain, (tempDestination.Width + GroupSize - 1) / GroupSize, (tempDestination.Height + GroupSize - 1) / GroupSize, 1);
        Gpu.Blit(tempDestination, destination);
    }

    protected override void OnDestroy()
    {
        if (tempSource != null)
        {
            tempSource.Release();
            tempSource = null;
        }
        if (tempDestination != null)
        {
            tempDestination.Release();
            tempDestination = null;
        }
    }
}
