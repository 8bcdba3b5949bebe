using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

// A small lit scene at 1280 × 720 with and without a ball of 2 000 additive particles, drawn the way the desktop
// host draws a frame (raylib's frame around the engine's frame on the OpenGL device), in alternating rounds in one
// process. Prints the median frame time of each, their ratio, and the bytes allocated per frame with particles.
//
//   dotnet bench/Particles/bin/Release/net10.0/Gildmere.ParticleBench.dll [--rounds N] [--frames F] [--sizes 4,8,16] [--shot FILE]
//
// --sizes are sprite edges in pixels at the emitter's depth; --shot saves a frame with particles of the first size.
const int Width = 1280;
const int Height = 720;
const float Distance = 10;

var rounds = 20;
var frames = 60;
var sizes = new[] { 8 };
string? shot = null;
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
        case "--shot":
            shot = args[i + 1];
            break;
        case "--sizes":
            sizes = [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; expected --rounds, --frames, --sizes or --shot.");
            return 2;
    }
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(Width, Height, "particle bench");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: is a display (or Xvfb) available?");
    return 1;
}
try
{
    using var device = new GlDevice();
    using var host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false }, new HostServices(GraphicsDevice: device));
    var sparks = BuildScene();
    Console.WriteLine($"{device.Renderer}, OpenGL {device.Major}.{device.Minor}, {Width} × {Height}, {rounds} rounds of {frames} frames each way");
    Console.WriteLine("sprite px | without ms | with ms | added ms | ratio | particles | bytes/frame with");
    var warm = new double[30];
    var block = new double[frames];
    foreach (var pixels in sizes)
    {
        // Pixels per world unit at the emitter's depth: half the height over distance × tan(30°).
        sparks.StartSize = pixels * Distance * MathF.Tan(MathF.PI / 6) / (Height / 2f);
        sparks.SceneObject.SetActive(true);
        Run(host, new double[300]);
        if (shot != null && pixels == sizes[0])
        {
            RL.BeginDrawing();
            host.Step(1, 1 / 60.0);
            Screenshot.Save(shot);
            RL.EndDrawing();
        }
        var without = new List<double>();
        var with = new List<double>();
        var ratios = new List<double>();
        long allocated = 0;
        var live = 0;
        for (var round = 0; round < rounds; round++)
        {
            // Alternate which goes first, so that neither always runs on a warmer machine.
            double plain = 0;
            double busy = 0;
            for (var turn = 0; turn < 2; turn++)
            {
                var particles = (turn == 0) == (round % 2 == 0);
                sparks.SceneObject.SetActive(particles);
                Run(host, warm);
                var bytes = Run(host, block);
                var median = Median(block);
                if (particles)
                {
                    allocated += bytes;
                    live = sparks.ParticleCount;
                    busy = median;
                }
                else
                {
                    plain = median;
                }
            }
            without.Add(plain);
            with.Add(busy);
            ratios.Add(busy / plain);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pixels,9} | {Median(without),10:0.000} | {Median(with),7:0.000} | {Median(with) - Median(without),8:0.000} | {Median(ratios),5:0.00} | {live,9} | {allocated / (double)(rounds * frames),5:0.#}"));
    }
    return 0;
}
finally
{
    RL.CloseWindow();
}

// Frame times in milliseconds into the array, and the bytes this thread allocated meanwhile.
static long Run(HeadlessHost host, double[] times)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < times.Length; i++)
    {
        var start = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        host.Step(1, 1 / 60.0);
        RL.EndDrawing();
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    return GC.GetAllocatedBytesForCurrentThread() - before;
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

// A small lit scene: a row of blocks and a sun, seen from 10 units away; the spark ball hangs in front of the blocks.
static ParticleSystem BuildScene()
{
    Lighting.Ambient = new ColorF(0.25f, 0.25f, 0.3f);
    var sun = new SceneObject("sun").AddComponent<Light>();
    sun.Transform.LookAt(new Vector3(0.4f, -1, 0.6f), Vector3.UnitY);
    var camera = new SceneObject("camera").AddComponent<Camera>();
    camera.Transform.Position = new Vector3(0, 0, -Distance);
    camera.ClearMode = CameraClear.SolidColor;
    camera.BackgroundColor = new ColorF(0.05f, 0.06f, 0.12f);
    camera.IsMain = true;
    for (var i = 0; i < 6; i++)
    {
        Block(new Vector3(-5 + 2 * i, -2, 3), new Vector3(1, 2, 1), new ColorF(0.8f, 0.3f + 0.1f * i, 0.2f));
    }
    var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
    sparks.ConeAngle = 180;
    sparks.StartSpeed = 1.5f;
    sparks.Lifetime = 2;
    sparks.RatePerSecond = 1000;
    sparks.MaxParticles = 2000;
    sparks.StartColor = new Vector4(1, 0.55f, 0.2f, 0.6f);
    sparks.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 0.5f, 0.5f, 0));
    sparks.Blending = ParticleBlending.Additive;
    return sparks;
}

static void Block(Vector3 position, Vector3 scale, ColorF color)
{
    var obj = new SceneObject("block");
    obj.Transform.Position = position;
    obj.Transform.LocalScale = scale;
    obj.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
    var material = new Material(Shader.Find("Lit"));
    material.SetColor("_Color", color);
    obj.AddComponent<MeshRenderer>().SharedMaterial = material;
}
