using Gildmere.Engine.Rendering;

namespace Gildmere.Client.Effects;

/// <summary>The shader assets of the flare effects, for scenes that set up a <see cref="TonemapKel"/> or a <see cref="FlaresPostEffect"/> in code.</summary>
public static class FlareAssets
{
    /// <summary>The material shader: pass 0 the composite, pass 1 the bright points.</summary>
    public const string ShaderFile = "flares.shader";

    /// <summary>The compute shader whose kernel 0 makes the two flare layers.</summary>
    public const string ComputeFile = "flares.compute";

    /// <summary>A new material on the flare shader.</summary>
    public static Material CreateMaterial() => new(EffectShaders.Find(ShaderFile));

    /// <summary>A new instance of the flare compute shader.</summary>
    public static ComputeShader LoadCompute() => EffectShaders.LoadCompute(ComputeFile);
}
