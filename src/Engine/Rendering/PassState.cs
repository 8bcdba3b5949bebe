namespace Gildmere.Engine.Rendering;

public enum CullMode
{
    Off,
    Back,
    Front,
}

public enum BlendMode
{
    Off,

    /// <summary>source × alpha + destination × (1 − alpha).</summary>
    Alpha,

    /// <summary>source + destination.</summary>
    Additive,

    /// <summary>source + destination × (1 − alpha).</summary>
    Premultiplied,

    /// <summary>
    /// Colour as <see cref="Alpha"/>; alpha as <see cref="Premultiplied"/> (alpha + destination alpha × (1 − alpha)). Drawn
    /// into a clear target, the result is a premultiplied image that a <see cref="Premultiplied"/> copy lays over another
    /// as if its draws had been made there, and over an opaque base it stays opaque.
    /// </summary>
    Over,
}

public enum DepthTest
{
    Always,
    Less,
    LessEqual,
    Equal,
    GreaterEqual,
    Greater,
}

/// <summary>Fixed-function state of a shader pass, from its <c>@state</c> line.</summary>
public readonly record struct PassState(CullMode Cull, BlendMode Blend, DepthTest DepthTest, bool DepthWrite)
{
    /// <summary>Back faces culled, no blending, depth test less-or-equal with writes.</summary>
    public static PassState Default => new(CullMode.Back, BlendMode.Off, DepthTest.LessEqual, true);
}
