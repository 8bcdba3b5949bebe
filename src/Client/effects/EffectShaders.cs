using System.Collections.Concurrent;
using Gildmere.Engine.Rendering;

namespace Gildmere.Client.Effects;

/// <summary>
/// The shader assets of the client's effects, read from assets/shaders/effects beside the application (the
/// build copies them there). A shader is read once per file and shared, as it holds no values of its own;
/// every compute shader load is a fresh object, since kernel parameters and textures live on it.
/// </summary>
public static class EffectShaders
{
    private static readonly ConcurrentDictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    /// <summary>The folder the effect shaders are read from.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "assets", "shaders", "effects");

    /// <summary>The shader in <paramref name="file"/> (for example "flares.shader"), the same object every time.</summary>
    public static Shader Find(string file) => s_shaders.GetOrAdd(file, static f => Shader.Load(PathOf(f)));

    /// <summary>A new compute shader from <paramref name="file"/> (for example "flares.compute").</summary>
    public static ComputeShader LoadCompute(string file) => ComputeShader.Load(PathOf(file));

    private static string PathOf(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (Path.GetFileName(file) != file)
        {
            throw new ArgumentException($"Expected the file name of an effect shader, found the path '{file}'.", nameof(file));
        }
        var path = Path.Combine(Folder, file);
        return File.Exists(path)
            ? path
            : throw new FileNotFoundException($"Expected the effect shader '{file}' in {Folder}, found no such file.", path);
    }
}
