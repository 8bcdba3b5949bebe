using System.Collections.Concurrent;
using System.Reflection;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// A GLSL shader asset with numbered passes and tags (the file format is described in assets/shaders/README.md). A shader made while an engine runs is compiled on its device at once, so a
/// shader that fails to compile or link raises <see cref="ShaderCompileException"/> with the compiler's log.
/// <para>Built-in uniforms the engine sets on every draw are named in <see cref="BuiltinProperties"/>.</para>
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, ShaderFile.Parsed> s_builtins = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Shader> s_found = new(StringComparer.Ordinal);
    private readonly HashSet<int> _declared;

    private Shader(ShaderFile.Parsed parsed)
    {
        Name = parsed.Name;
        Tags = parsed.Tags;
        Passes = parsed.Passes
            .Select((p, i) => new ShaderPass(i, p.Name, p.Vertex, p.Fragment, p.State, ShaderFile.Uniforms(p.Vertex, p.Fragment)))
            .ToArray();
        Uniforms = Passes.SelectMany(p => p.Uniforms).DistinctBy(u => u.Name).ToArray();
        _declared = [.. Uniforms.Select(u => u.Id)];
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Tags { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>Every uniform that some pass declares.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms { get; }

    /// <summary>The tag's value, or the empty text when the shader has no such tag.</summary>
    public string GetTag(string key) => Tags.TryGetValue(key, out var value) ? value : string.Empty;

    /// <summary>Whether some pass declares a uniform of this name.</summary>
    public bool HasProperty(string name) => _declared.Contains(ShaderProperty.Id(name));

    public bool HasProperty(int id) => _declared.Contains(id);

    /// <summary>The number of the pass with this name, or −1.</summary>
    public int FindPass(string name)
    {
        for (var i = 0; i < Passes.Count; i++)
        {
            if (Passes[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Reads a shader from its text; <paramref name="origin"/> names it in errors.</summary>
    public static Shader Parse(string text, string origin = "shader text")
    {
        var parsed = ShaderFile.Parse(text, origin);
        if (parsed.IsCompute)
        {
            throw new FormatException($"{origin} is a compute shader (@compute); load it with ComputeShader.");
        }
        return Prepared(new Shader(parsed));
    }

    public static Shader Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>One of the engine's own shaders by name: "Lit", "Copy", "Sky", "Particle" or "Ui" (the same object every time); raises for another name.</summary>
    public static Shader Find(string name) => Prepared(s_found.GetOrAdd(name, static n => new Shader(Builtin(n))));

    internal static ShaderFile.Parsed Builtin(string name)
    {
        if (s_builtins.IsEmpty)
        {
            var assembly = typeof(Shader).Assembly;
            foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("Gildmere.Shaders.", StringComparison.Ordinal)))
            {
                using var stream = assembly.GetManifestResourceStream(resource)!;
                using var reader = new StreamReader(stream);
                var parsed = ShaderFile.Parse(reader.ReadToEnd(), resource);
                s_builtins[parsed.Name] = parsed;
            }
        }
        return s_builtins.TryGetValue(name, out var found)
            ? found
            : throw new ArgumentException($"Expected the name of a built-in shader ({string.Join(", ", s_builtins.Keys.Order())}), found '{name}'.", nameof(name));
    }

    private static Shader Prepared(Shader shader)
    {
        if (Running<RenderSystem>.InstanceOrNull is { } context)
        {
            using (context.DeviceScope())
            {
                context.Device.Prepare(shader);
            }
        }
        return shader;
    }

    public override string ToString() => $"Shader '{Name}' ({PassCount} passes)";
}
