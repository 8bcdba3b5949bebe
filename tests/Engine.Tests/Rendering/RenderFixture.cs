/*
 * Gives the rendering tests a running host without a window, with a recording device in place of a
 * real one, and short ways to build shaders, cameras and cubes. A test creates the fixture first,
 * adds scene objects, calls Frame and inspects the calls it returns. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

/// <summary>A headless host whose graphics device records every call.</summary>
internal sealed class RenderFixture : IDisposable
{
    /// <summary>
    /// The device is installed right after the host starts, before a test can create resources or
    /// step a frame.
    /// </summary>
    public RenderFixture()
    {
        Host = TestHost.Start();
        Device = new RecordingDevice();
        Host.Context.RenderSystem.Device = Device;
    }

    public HeadlessHost Host { get; }

    public RecordingDevice Device { get; }

    public RenderSystem System => Host.Context.RenderSystem;

    /// <summary>A shader with one pass whose GLSL declares _Color and _Tex, tagged RenderType = <paramref name="renderType"/>.</summary>
    public static Shader TaggedShader(string name, string renderType = "Opaque", int passes = 1)
    {
        var text = $"@shader {name}\n@tag RenderType {renderType}\n";
        for (var i = 0; i < passes; i++)
        {
            text += "@pass\n@vertex\nuniform mat4 gm_ObjectToWorld;\nuniform vec4 _Color;\nvoid main() {}\n@fragment\nuniform sampler2D _Tex;\nuniform sampler2D gm_Source;\nvoid main() {}\n";
        }
        return Shader.Parse(text, name);
    }

    public static Camera AddCamera(string name, float depth = 0, RenderTexture? target = null)
    {
        var obj = new SceneObject(name);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>
    /// Each cube gets its own mesh instance, while the material is shared with the caller, so later
    /// changes to it reach the renderer.
    /// </summary>
    public static MeshRenderer AddCube(string name, Material material, Vector3 position = default, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Runs one frame with an empty recording, and answers what was recorded.</summary>
    public IReadOnlyList<RecordedCall> Frame()
    {
        // Cleared before the step, so calls made while setting up the scene are left out.
        Device.Forget();
        Host.Step();
        return Device.Calls;
    }

    public void Dispose() => Host.Dispose();
}
