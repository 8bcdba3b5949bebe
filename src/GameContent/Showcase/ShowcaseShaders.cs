using System.Runtime.CompilerServices;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;

namespace Core.Showcase;

/// <summary>
/// The showcase's own shaders, read from the game code's assembly. Each is made once per running engine: a
/// shader is compiled on that engine's device, and scenes that open again reuse it rather than compile anew.
/// </summary>
public static class ShowcaseShaders
{
    public const string EmissiveResource = "Showcase.Shaders.emissive.shader";

    private static readonly ConditionalWeakTable<EngineContext, Shader> s_emissive = new();

    /// <summary>An unlit surface of the colour "_EmissionColor", for the bright spots of a scene.</summary>
    public static Shader Emissive => s_emissive.GetValue(EngineContext.Current, static _ => Shader.Parse(Read(EmissiveResource), EmissiveResource));

    private static string Read(string resource)
    {
        using var stream = typeof(ShowcaseShaders).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Expected the shader resource '{resource}' in the game code's assembly, found none.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
