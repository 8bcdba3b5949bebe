using System.Runtime.CompilerServices;
using Gildmere.Client.Effects;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;

namespace Core.Showcase;

/// <summary>
/// The showcase's own shaders, read from the game code's assembly, and the effects' shaders, read from where the
/// client keeps its effect assets. Each is made once per running engine: a shader is compiled on that engine's
/// device, and scenes that open again reuse it rather than compile anew.
/// </summary>
public static class ShowcaseShaders
{
    public const string EmissiveResource = "Showcase.Shaders.emissive.shader";
    public const string ScreenResource = "Showcase.Shaders.screen.shader";

    private static readonly ConditionalWeakTable<EngineContext, Shader> s_emissive = new();
    private static readonly ConditionalWeakTable<EngineContext, StrongBox<ComputeShader?>> s_tint = new();
    private static readonly ConditionalWeakTable<EngineContext, Shader> s_screen = new();

    /// <summary>An unlit surface of the colour "_EmissionColor", for the bright spots of a scene.</summary>
    public static Shader Emissive => s_emissive.GetValue(EngineContext.Current, static _ => Shader.Parse(Read(EmissiveResource), EmissiveResource));

    /// <summary>A picture screen showing the global texture "RenderTexDiamond" in a frame of "_FrameColor".</summary>
    public static Shader Screen => s_screen.GetValue(EngineContext.Current, static _ => Shader.Parse(Read(ScreenResource), ScreenResource));

    /// <summary>
    /// The tint effect's compute shader, with its kernel "TintMain"; null when its file is missing, which is logged
    /// once, and then the effect reports the missing shader itself.
    /// </summary>
    public static ComputeShader? Tint => s_tint.GetValue(EngineContext.Current, static _ => new StrongBox<ComputeShader?>(LoadTint())).Value;

    private static ComputeShader? LoadTint()
    {
        try
        {
            return ComputeShader.Load(EffectAssets.TintShaderPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"Showcase: the tint effect's shader is not at {EffectAssets.TintShaderPath}; the tint stays off.");
            return null;
        }
    }

    private static string Read(string resource)
    {
        using var stream = typeof(ShowcaseShaders).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Expected the shader resource '{resource}' in the game code's assembly, found none.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
