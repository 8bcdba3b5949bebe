namespace Gildmere.Engine.Rendering;

/// <summary>One numbered pass of a <see cref="Shader"/>: complete GLSL stages and fixed-function state.</summary>
public sealed class ShaderPass
{
    internal ShaderPass(int index, string name, string vertexSource, string fragmentSource, PassState state, IReadOnlyList<ShaderUniform> uniforms)
    {
        Index = index;
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        State = state;
        Uniforms = uniforms;
    }

    public int Index { get; }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public PassState State { get; }

    /// <summary>The uniforms its two stages declare.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms { get; }
}
