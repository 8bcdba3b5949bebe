using System.Numerics;
using DiamondRender;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>A headless engine whose graphics device records every call, with the log's lines kept.</summary>
internal sealed class DiamondBed : IDisposable
{
    public DiamondBed()
    {
        Host = new HeadlessHost(new EngineOptions { WriteLogFile = false, StartupAssemblies = [] });
        Device = new RecordingDevice();
        Host.Context.RenderSystem.Device = Device;
        Log.MessageLogged += (text, _, level) => Lines.Add((level, text));
    }

    public HeadlessHost Host { get; }

    public RecordingDevice Device { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    /// <summary>A shader of one pass that declares the named uniforms (and reads the built-ins the tests look at).</summary>
    public static Shader ShaderWith(string name, string renderType, params string[] uniforms)
    {
        var declarations = string.Concat(uniforms.Select(u => u + ";\n"));
        return Shader.Parse(
            $"@shader {name}\n@tag RenderType {renderType}\n@pass\n@vertex\nuniform mat4 gm_ObjectToWorld;\nuniform vec4 gm_CameraPosition;\nuniform int gm_PixelLightCount;\nvoid main() {{}}\n@fragment\n{declarations}void main() {{}}\n",
            name);
    }

    /// <summary>An object with a mesh filter, a mesh renderer with <paramref name="material"/> and a diamond renderer, in that order.</summary>
    public static DiamondRenderer Gem(Mesh? mesh, Material? material, string name = "gem")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return obj.AddComponent<DiamondRenderer>();
    }

    /// <summary>The renderer's current per-renderer values.</summary>
    public static PropertyBlock BlockOf(Component component)
    {
        var block = new PropertyBlock();
        component.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        return block;
    }

    /// <summary>A mesh whose faces start at the given corners: one vertex per face with its position and normal, then two spare vertices.</summary>
    public static Mesh FacesAt(IReadOnlyList<(Vector3 Position, Vector3 Normal)> firstCorners, MeshTopology topology = MeshTopology.Triangles)
    {
        var size = topology == MeshTopology.Quads ? 4 : 3;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (position, normal) in firstCorners)
        {
            var first = vertices.Count;
            for (var c = 0; c < size; c++)
            {
                vertices.Add(position);
                normals.Add(normal);
                indices.Add(first + c);
            }
        }
        var mesh = new Mesh { Vertices = [.. vertices], Normals = [.. normals] };
        mesh.SetIndices([.. indices], topology);
        return mesh;
    }

    public void Dispose() => Host.Dispose();
}
