using System.Text.RegularExpressions;

namespace Gildmere.Engine.Rendering;

/// <summary>One kernel of a <see cref="ComputeShader"/>: its GLSL, the uniforms it declares and its thread-group size.</summary>
public sealed partial class ComputeKernel
{
    internal ComputeKernel(int index, string name, string source)
    {
        Index = index;
        Name = name;
        Source = source;
        Uniforms = ShaderFile.Uniforms(source);
        GroupSize = (Size(source, 'x'), Size(source, 'y'), Size(source, 'z'));
    }

    public int Index { get; }

    public string Name { get; }

    public string Source { get; }

    public IReadOnlyList<ShaderUniform> Uniforms { get; }

    /// <summary>Threads per group from its <c>local_size</c> layout (1 where it names none).</summary>
    public (int X, int Y, int Z) GroupSize { get; }

    private static int Size(string source, char axis)
    {
        var match = LocalSizePattern().Matches(source).FirstOrDefault(m => m.Groups["axis"].Value[0] == axis);
        return match == null ? 1 : int.Parse(match.Groups["n"].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"local_size_(?<axis>[xyz])\s*=\s*(?<n>\d+)")]
    private static partial Regex LocalSizePattern();
}
