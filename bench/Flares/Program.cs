using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

// A small lit scene with white points at 1280 × 720, drawn the way the desktop host draws a frame: rendered into
// the camera's target and copied to the screen (the baseline), and the same with the tonemapping and flare
// feature (flares on, the second layer at its default, off) at Q = 16 and at Q = 1. The three take turns in
// rounds in one process; prints the median frame time of each and the median of the per-round ratios.
//
//   dotnet bench/Flares/bin/Release/net10.0/Gildmere.FlareBench.dll [--rounds N] [--frames F]
const int Width = 1280;
const int Height = 720;
var rounds = 12;
var frames = 40;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rounds":
            rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--frames":
            frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; expected --rounds or --frames.");
            return 2;
    }
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(Width, Height, "flare bench");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: is a display (or Xvfb) available?");
    return 1;
}
try
{
    RL.SetTargetFPS(0);
    using var device = new GlDevice();
    using var host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false }, new HostServices(GraphicsDevice: device));
    BuildScene();
    var q16 = Feature(16);
    var q1 = Feature(1);
    (string Name, TonemapKel? Feature)[] cases = [("plain", null), ("Q = 16", q16), ("Q = 1", q1)];
    Console.WriteLine($"{device.Renderer}, OpenGL {device.Major}.{device.Minor}, {Width} × {Height}, {rounds} rounds of {frames} frames each");
    var times = cases.Select(_ => new List<double>()).ToArray();
    var block = new double[frames];
    for (var round = 0; round < rounds; round++)
    {
        // Each round starts with another case, so that none always runs on a warmer or quieter machine.
        for (var turn = 0; turn < cases.Length; turn++)
        {
            var c = (turn + round) % cases.Length;
            q16.IsActive = ReferenceEquals(cases[c].Feature, q16);
            q1.IsActive = ReferenceEquals(cases[c].Feature, q1);
            Run(host, new double[5]);
            Run(host, block);
            times[c].Add(Median(block));
        }
    }
    Console.WriteLine("case    | median ms | ratio to plain (median of rounds)");
    for (var c = 0; c < cases.Length; c++)
    {
        var ratio = Median([.. times[c].Zip(times[0], (t, p) => t / p)]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cases[c].Name,-7} | {Median([.. times[c]]),9:0.00} | {ratio:0.00}"));
    }
    return 0;
}
finally
{
    RL.CloseWindow();
}

static TonemapKel Feature(int quality)
{
    var feature = new TonemapKel
    {
        Material_ = FlareAssets.CreateMaterial(),
        _ComputeShaderCleaning = FlareAssets.LoadCompute(),
        QualityFlares = quality,
        Flares = true,
        IsActive = false,
    };
    Gpu.Pipeline.Add(feature);
    return feature;
}

// Frame times in milliseconds; swapping the buffers waits until the software renderer has finished the frame.
static void Run(HeadlessHost host, double[] times)
{
    var watch = new Stopwatch();
    for (var i = 0; i < times.Length; i++)
    {
        watch.Restart();
        RL.BeginDrawing();
        host.Step();
        RL.EndDrawing();
        times[i] = watch.Elapsed.TotalMilliseconds;
    }
}

static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static void BuildScene()
{
    var camera = new SceneObject("camera").AddComponent<Camera>();
    camera.Transform.Position = new Vector3(0, 2, -12);
    camera.ClearMode = CameraClear.SolidColor;
    camera.BackgroundColor = new ColorF(0.1f, 0.12f, 0.16f, 1);
    var sun = new SceneObject("sun").AddComponent<Light>();
    sun.Transform.EulerAngles = new Vector3(50, 30, 0);
    for (var i = 0; i < 20; i++)
    {
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", i % 5 == 0 ? ColorF.White : new ColorF(0.2f + 0.04f * i, 0.5f, 0.8f - 0.03f * i, 1));
        var cube = new SceneObject("cube " + i);
        cube.Transform.Position = new Vector3((i % 5 - 2) * 2.5f, (i / 5 - 1.5f) * 2, 0);
        cube.Transform.EulerAngles = new Vector3(20 * i, 35 * i, 0);
        cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
