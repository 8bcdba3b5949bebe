namespace Gildmere.Client.Effects;

/// <summary>Where the effects' asset files lie beside the application.</summary>
public static class EffectAssets
{
    /// <summary>The tint effect's compute shader, with its kernel "TintMain".</summary>
    public static readonly string TintShaderPath = Path.Combine(AppContext.BaseDirectory, "assets", "shaders", "tint.compute");
}
