/*
 * Times a lit grid of cubes drawn by the engine and by raylib, and sets a full-screen blit and a
 * compute dispatch against the engine's frame. Setup opens the window, builds the scene and the
 * matching raylib matrices in one loop, then runs each kind of work once. The two sides are
 * matched by repeated numbers, not by shared settings, so light, ambient, colours and camera
 * position have to change on both together. The measured methods end with Finish on the same
 * device, so that GPU work is waited for inside the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Raylib_cs;
using Material = Gildmere.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using Shader = Gildmere.Engine.Rendering.Shader;
using Texture2D = Gildmere.Engine.Rendering.Texture2D;

namespace Gildmere.Bench.Graphics;

/// <summary>
/// One engine frame of a 1280 × 720 scene with 200 lit cubes (a camera into its target, copied to the screen),
/// against the same cubes drawn with raylib's own 3D drawing and a shader of the same light; and the cost of one
/// full-screen draw and of a compute dispatch over a sixteenth of the screen's pixels (320 × 180), against that
/// engine frame. Run under a display: xvfb-run -a dotnet run -c Release --project bench -- --filter '*RenderFrameBench*'
/// </summary>
[Config(typeof(GpuBenchConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RenderFrameBench
{
    private const int Columns = 20;
    private const int Rows = 10;
    private const float Spacing = 1.5f;

    private const string RaylibVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string RaylibFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 light = ambient + lightColor * max(dot(normalize(normal), lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>
    /// Reads and writes the same image, so a dispatch works on the result of the one before: blue
    /// starting at 0 goes to 0.25, 0.375 and on towards 0.5. The contents drift, but the loads and
    /// stores per run stay the same. The group size of 8 × 8 is repeated in the arithmetic of
    /// Dispatch.
    /// </summary>
    private const string TintKernel = """
        @compute Tint
        @kernel Tint
        layout(local_size_x = 8, local_size_y = 8) in;
        layout(rgba8) uniform image2D Destination;
        uniform vec4 Size;
        void main()
        {
            ivec2 texel = ivec2(gl_GlobalInvocationID.xy);
            vec4 c = imageLoad(Destination, texel);
            imageStore(Destination, texel, vec4(c.rgb * 0.5 + vec3(float(texel.x) / Size.x, float(texel.y) / Size.y, 0.25), 1.0));
        }
        """;

    private BenchWindow _window = null!;
    private RenderTexture _source = null!;
    private RenderTexture _destination = null!;
    private ComputeShader _compute = null!;
    private RenderTexture _image = null!;
    private Raylib_cs.Shader _shader;
    private Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private RenderTexture2D _target;
    private Camera3D _camera;
    private Matrix4x4[] _transforms = [];

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first, because the raylib calls in SetUpRaylib need its OpenGL context.
        _window = new BenchWindow();
        Lighting.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0.3f, -0.5f, 1), Vector3.UnitY);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -25);
        camera.ClearMode = CameraClear.SolidColor;
        camera.BackgroundColor = new ColorF(0.1f, 0.2f, 0.3f);
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", new ColorF(1, 0.5f, 0.25f));
        var cube = Engine.Rendering.Mesh.Cube();
        _transforms = new Matrix4x4[Columns * Rows];
        for (var i = 0; i < _transforms.Length; i++)
        {
            // Centres the grid on the origin: i = 0 lands at (-14.25, -6.75) and i = 199 at
            // (14.25, 6.75). The integer division i / Columns gives the row, while 2f keeps the
            // half steps of the centre.
            var position = new Vector3((i % Columns - (Columns - 1) / 2f) * Spacing, (i / Columns - (Rows - 1) / 2f) * Spacing, 0);
            // Each cube is turned 0.1 radian further than the one before. In the matrix below,
            // rotation times translation is row-vector order: the cube turns about its own centre
            // and is then moved, and the transpose comes last.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.1f * i);
            var obj = new SceneObject("cube " + i);
            obj.Transform.Position = position;
            obj.Transform.Rotation = turn;
            obj.AddComponent<MeshFilter>().Mesh = cube;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            // raylib's matrices are the column-vector ones, as the engine's rendering matrices are.
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position));
        }

        _source = new RenderTexture(BenchWindow.Width, BenchWindow.Height);
        _destination = new RenderTexture(BenchWindow.Width, BenchWindow.Height);
        // Writes the source once, so that FullScreenDraw does not read a target that was never
        // drawn to.
        Gpu.Blit(new Texture2D(1, 1), _source);
        _compute = ComputeShader.Parse(TintKernel, "tint.compute");
        _image = new RenderTexture(BenchWindow.Width / 4, BenchWindow.Height / 4) { RandomWrite = true };
        // The names here and in the next call have to match the uniforms in TintKernel, whose one
        // kernel has index 0.
        _compute.SetTexture(0, "Destination", _image);
        _compute.SetVector("Size", new Vector4(_image.Width, _image.Height, 0, 0));

        SetUpRaylib();
        // Programs compiled, meshes and targets made: nothing is first in the measured runs.
        Frame();
        RaylibFrame();
        FullScreenDraw();
        Dispatch();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The raylib objects go before the window, since unloading them needs its context.
        RL.UnloadRenderTexture(_target);
        RL.UnloadMesh(_mesh);
        RL.UnloadShader(_shader);
        _window.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("200 lit cubes")]
    public void RaylibFrame()
    {
        RL.BeginTextureMode(_target);
        // The bytes for the engine camera's (0.1, 0.2, 0.3): 25.5, 51 and 76.5, with the halves
        // rounded up.
        RL.ClearBackground(new Color(26, 51, 77, 255));
        RL.BeginMode3D(_camera);
        for (var i = 0; i < _transforms.Length; i++)
        {
            RL.DrawMesh(_mesh, _material, _transforms[i]);
        }
        RL.EndMode3D();
        RL.EndTextureMode();
        // The negative source height turns the bottom-up render texture the right way round.
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, BenchWindow.Width, -BenchWindow.Height), new Rectangle(0, 0, BenchWindow.Width, BenchWindow.Height), Vector2.Zero, 0, Color.White);
        // Raylib only queues the textured quad, and no EndDrawing follows here to flush it, so the
        // batch is sent by hand before Finish.
        Rlgl.DrawRenderBatchActive();
        _window.Device.Finish();
    }

    /// <summary>
    /// Repeats Frame under this category, since Frame itself serves as the baseline of the other
    /// one.
    /// </summary>
    [Benchmark, BenchmarkCategory("200 lit cubes")]
    public void EngineFrame() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("share of a frame")]
    public void Frame()
    {
        _window.Host.Step();
        _window.Device.Finish();
    }

    [Benchmark, BenchmarkCategory("share of a frame")]
    public void FullScreenDraw()
    {
        Gpu.Blit(_source, _destination);
        _window.Device.Finish();
    }

    [Benchmark, BenchmarkCategory("share of a frame")]
    public void Dispatch()
    {
        // Rounds up to whole groups: (320 + 7) / 8 = 40 and (180 + 7) / 8 = 23. With 22 groups the
        // last 4 rows would stay untouched; with 23 the shader also runs for rows 180 to 183,
        // outside the image, where stores have no effect.
        _compute.Dispatch(0, (_image.Width + 7) / 8, (_image.Height + 7) / 8, 1);
        _window.Device.Finish();
    }

    private unsafe void SetUpRaylib()
    {
        _shader = RL.LoadShaderFromMemory(RaylibVertex, RaylibFragment);
        // The reverse of the vector given to the sun's LookAt, because the shader takes the
        // direction towards the light.
        var direction = Vector3.Normalize(-new Vector3(0.3f, -0.5f, 1));
        SetVector("lightDirection", direction);
        SetVector("lightColor", Vector3.One);
        SetVector("ambient", new Vector3(0.2f));
        _mesh = RL.GenMeshCube(1, 1, 1);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 128, 64, 255);
        _target = RL.LoadRenderTexture(BenchWindow.Width, BenchWindow.Height);
        _camera = new Camera3D(new Vector3(0, 0, -25), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    private void SetVector(string name, Vector3 value) =>
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);
}
