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
