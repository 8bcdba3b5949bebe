using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.GraphicsBench;
using Raylib_cs;
using Material = Gildmere.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using Shader = Gildmere.Engine.Rendering.Shader;
using Texture2D = Gildmere.Engine.Rendering.Texture2D;

// The graphics layer at 1280 × 720, measured in one process on one GL context, the cases taking turns within each
// round so that none always runs on a busier machine:
//   - a frame of 200 lit cubes (a camera into its target, copied to the screen, swapped), against the same cubes
//     drawn with raylib's own 3D drawing and a shader of the same light, also into a target, copied and swapped;
//   - one full-screen draw (the copy shader's pass from one 1280 × 720 target into another) and one compute
//     dispatch over 320 × 180 texels (a sixteenth of the screen), each waited for, as shares of the engine's frame;
//   - the idle start scene (the no-network box up) drawn through the UI overlay: the bytes allocated per frame, and
//     its frame against a bare raylib frame (clear and swap).
// Each figure is the median over the rounds of each round's median, as wall time and as the process's CPU time per
// operation (the software renderer spreads a draw over all its threads, so the CPU time is what it costs the machine).
//
//   dotnet bench/Graphics/bin/Release/net10.0/Gildmere.GraphicsBench.dll [--rounds N] [--ops N] [--shots DIR]
const int Width = 1280;
const int Height = 720;

var rounds = 15;
var ops = 20;
string? shots = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rounds":
            rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--ops":
            ops = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--shots":
            shots = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; expected --rounds, --ops or --shots.");
            return 2;
    }
}

RL.SetConfigFlags(ConfigFlags.HiddenWindow);
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(Width, Height, "graphics bench");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: is a display (or Xvfb) available?");
    return 1;
}
try
{
    using var device = new GlDevice();
    Console.WriteLine($"{device.Renderer}, OpenGL {device.Major}.{device.Minor}, {Width} × {Height}, {rounds} rounds of {ops} operations per case");
    Console.WriteLine("case                             |  wall ms |   CPU ms | wall ratio | CPU ratio | against");
    MeasureScene(device, rounds, ops, shots);
    MeasureIdle(device, rounds, ops, shots);
    return 0;
}
finally
{
    RL.CloseWindow();
}

static void MeasureScene(GlDevice device, int rounds, int ops, string? shots)
{
    using var host = new HeadlessHost(
        new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false, StartupAssemblies = [] },
        new HostServices(GraphicsDevice: device));
    using var raylib = new RaylibCubes(BuildCubes(), Width, Height);
    var source = new RenderTexture(Width, Height);
    var destination = new RenderTexture(Width, Height);
    // A material's pass is always drawn; a plain copy between equal targets may be a texel copy on the device.
    var copy = new Material(Shader.Find("Copy"));
    Gpu.Blit(new Texture2D(1, 1), source);
    var compute = ComputeShader.Parse("""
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
        """, "tint.compute");
    var image = new RenderTexture(Width / 4, Height / 4) { RandomWrite = true };
    compute.SetTexture(0, "Destination", image);
    compute.SetVector("Size", new Vector4(image.Width, image.Height, 0, 0));
    if (shots != null)
    {
        Directory.CreateDirectory(shots);
        Shot(() => host.Step(1, 1 / 60.0), Path.Combine(shots, "engine-200-cubes.png"));
        Shot(raylib.Draw, Path.Combine(shots, "raylib-200-cubes.png"));
    }

    var results = Measure(
        [
            ("engine frame, 200 lit cubes", () => Frame(() => host.Step(1, 1 / 60.0))),
            ("raylib frame, 200 lit cubes", () => Frame(raylib.Draw)),
            ("full-screen draw", () =>
            {
                Gpu.Blit(source, destination, copy);
                device.Finish();
            }),
            ("dispatch over 1/16 of the screen", () =>
            {
                compute.Dispatch(0, (image.Width + 7) / 8, (image.Height + 7) / 8, 1);
                device.Finish();
            }),
        ],
        rounds,
        ops);
    var frame = results[0];
    Row(frame, results[1], "raylib frame");
    Row(results[1], null, string.Empty);
    Row(results[2], frame, "engine frame");
    Row(results[3], frame, "engine frame");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes allocated per engine frame: {frame.Bytes:0.#}"));
}

static void MeasureIdle(GlDevice device, int rounds, int ops, string? shots)
{
    using var font = TextFont.Load(TextFont.DefaultPath);
    using var host = new HeadlessHost(
        new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false, StartupAssemblies = [], Reachability = Reachability.None },
        new HostServices(new RaylibUiResources(font), GraphicsDevice: device));
    host.Context.RenderSystem.ScreenBackground = new ColorF(18 / 255f, 20 / 255f, 28 / 255f);
    StartScene.Build();
    for (var i = 0; i < 100; i++)
    {
        Frame(() => host.Step(1, 1 / 60.0));
    }
    if (shots != null)
    {
        Shot(() => host.Step(1, 1 / 60.0), Path.Combine(shots, "idle-start-scene.png"));
    }

    var results = Measure(
        [
            ("idle start scene frame", () => Frame(() => host.Step(1, 1 / 60.0))),
            ("bare raylib frame", () => Frame(() => RL.ClearBackground(new Color(18, 20, 28, 255)))),
        ],
        rounds,
        ops);
    Row(results[0], results[1], "bare raylib frame");
    Row(results[1], null, string.Empty);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes allocated per idle start scene frame: {results[0].Bytes:0.#} (over {rounds * ops} frames)"));
}

// A frame as the desktop host makes one: raylib's frame around the drawing, swapped at its end.
static void Frame(Action draw)
{
    RL.BeginDrawing();
    draw();
    RL.EndDrawing();
}

static void Shot(Action draw, string path)
{
    RL.BeginDrawing();
    draw();
    Screenshot.Save(path);
    RL.EndDrawing();
}

// Each round runs every case's block of operations, starting one case further on than the round before.
static Result[] Measure((string Name, Action Op)[] cases, int rounds, int ops)
{
    foreach (var (_, op) in cases)
    {
        for (var i = 0; i < ops; i++)
        {
            op();
        }
    }
    var wall = cases.Select(_ => new List<double>()).ToArray();
    var cpu = cases.Select(_ => new List<double>()).ToArray();
    var bytes = new long[cases.Length];
    var times = new double[ops];
    using var process = Process.GetCurrentProcess();
    for (var round = 0; round < rounds; round++)
    {
        for (var turn = 0; turn < cases.Length; turn++)
        {
            var c = (turn + round) % cases.Length;
            var op = cases[c].Op;
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < ops; i++)
            {
                var start = Stopwatch.GetTimestamp();
                op();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            bytes[c] += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            process.Refresh();
            cpu[c].Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / ops);
            wall[c].Add(Median(times));
        }
    }
    return [.. cases.Select((c, i) => new Result(c.Name, Median(wall[i]), Median(cpu[i]), bytes[i] / (double)(rounds * ops)))];
}

static void Row(Result result, Result? against, string againstName)
{
    var ratios = against is { } a
        ? string.Create(CultureInfo.InvariantCulture, $"{result.Wall / a.Wall,10:0.00} | {result.Cpu / a.Cpu,9:0.00} | {againstName}")
        : $"{string.Empty,10} | {string.Empty,9} |";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Name,-32} | {result.Wall,8:0.000} | {result.Cpu,8:0.000} | ") + ratios);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

// 200 cubes in a grid of 20 × 10, each turned a little further, 25 units in front of the camera, under a sun; the
// same placements as raylib matrices for the baseline.
static Matrix4x4[] BuildCubes()
{
    const int columns = 20;
    const int rows = 10;
    const float spacing = 1.5f;
    Lighting.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
    var sun = new SceneObject("sun").AddComponent<Light>();
    sun.Transform.LookAt(RaylibCubes.LightTravel, Vector3.UnitY);
    var camera = new SceneObject("camera").AddComponent<Camera>();
    camera.Transform.Position = new Vector3(0, 0, -25);
    camera.ClearMode = CameraClear.SolidColor;
    camera.BackgroundColor = new ColorF(0.1f, 0.2f, 0.3f);
    var material = new Material(Shader.Find("Lit"));
    material.SetColor("_Color", new ColorF(1, 0.5f, 0.25f));
    var cube = Gildmere.Engine.Rendering.Mesh.Cube();
    var transforms = new Matrix4x4[columns * rows];
    for (var i = 0; i < transforms.Length; i++)
    {
        var position = new Vector3((i % columns - (columns - 1) / 2f) * spacing, (i / columns - (rows - 1) / 2f) * spacing, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.1f * i);
        var obj = new SceneObject("cube " + i);
        obj.Transform.Position = position;
        obj.Transform.Rotation = turn;
        obj.AddComponent<MeshFilter>().Mesh = cube;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        // raylib takes column-vector matrices, as the engine's rendering matrices are.
        transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position));
    }
    return transforms;
}

internal sealed record Result(string Name, double Wall, double Cpu, double Bytes);
