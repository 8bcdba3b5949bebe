using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gildmere.Client.Tests.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Gildmere.GemBench;

/// <summary>
/// The gem on its mirror drawn to a 1280 × 720 window (two reflections at 1024²) against the same frame with a
/// plain floor in place of the mirror, and one environment capture of the gem at 512² (six faces) against the
/// plain frame. The measurements take turns, one of each a round, so that all meet the same load of this shared
/// machine; each waits for the software renderer to finish (glFinish). Needs a display (gems.sh starts Xvfb):
///
///   bench/gems.sh [ROUNDS]
/// </summary>
internal static partial class GemMirrorFrames
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int PlainFloorLayer = 9;

    public static int Run(IReadOnlyList<string> args)
    {
        var rounds = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        if (rounds < 1)
        {
            Console.Error.WriteLine($"Expected a number of rounds of 1 or more, found {rounds}.");
            return 2;
        }
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "gem bench");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened: run under xvfb-run.");
            return 1;
        }
        try
        {
            using var device = new GlDevice();
            using var host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false, StartupAssemblies = [] }, new HostServices(GraphicsDevice: device));
            var scene = GemScene.Build(Width, Height);
            scene.Camera.TargetTexture = null;
            var plain = PlainFloor(scene);
            scene.Mirror.__ReflectLayers &= ~(1 << PlainFloorLayer);
            scene.Mirror.__ReflectDiamondLayers &= ~(1 << PlainFloorLayer);
            scene.Gem.GetComponent<Camera>()!.LayerMask &= ~(1 << PlainFloorLayer);
            var withMirror = ~(1 << PlainFloorLayer);
            var withoutMirror = ~(1 << GemScene.MirrorLayer);

            double Frame(int mask)
            {
                scene.Camera.LayerMask = mask;
                var watch = Stopwatch.StartNew();
                host.Step();
                GlFinish();
                return watch.Elapsed.TotalMilliseconds;
            }

            double Capture()
            {
                var watch = Stopwatch.StartNew();
                scene.Gem.CaptureEnvironment();
                GlFinish();
                return watch.Elapsed.TotalMilliseconds;
            }

            // Warm up until the JIT has settled, so that the allocation counts are the steady state's.
            for (var i = 0; i < 40; i++)
            {
                Frame(withoutMirror);
                Frame(withMirror);
                Capture();
            }
            var plainTimes = new List<double>();
            var mirrorTimes = new List<double>();
            var captureTimes = new List<double>();
            var plainBytes = 0L;
            var mirrorBytes = 0L;
            for (var i = 0; i < rounds; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                plainTimes.Add(Frame(withoutMirror));
                plainBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                before = GC.GetAllocatedBytesForCurrentThread();
                mirrorTimes.Add(Frame(withMirror));
                mirrorBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                captureTimes.Add(Capture());
            }
            GC.KeepAlive(plain);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds at {Width} × {Height}, reflections at {scene.Mirror._TextureSize}², plain frame median {Median(plainTimes):0.00} ms"));
            Report("gem on its mirror", mirrorTimes, plainTimes);
            Report("environment capture at 512² (six faces)", captureTimes, plainTimes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {mirrorBytes / (double)rounds:0} B with the mirror, {plainBytes / (double)rounds:0} B without"));
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    // The same floor with an ordinary lit material, on a layer of its own, for the frames without the mirror.
    private static SceneObject PlainFloor(GemScene scene)
    {
        var mirrorFloor = scene.Mirror.SceneObject;
        var floor = new SceneObject("plain floor") { Layer = PlainFloorLayer };
        floor.Transform.Position = mirrorFloor.Transform.Position;
        floor.Transform.LocalScale = mirrorFloor.Transform.LocalScale;
        floor.AddComponent<MeshFilter>().Mesh = Mesh.Plane();
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", new ColorF(0.8f, 0.82f, 0.88f));
        floor.AddComponent<MeshRenderer>().SharedMaterial = material;
        return floor;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    // The median time, and the median of each measurement's ratio to the plain frame measured next to it.
    private static void Report(string what, List<double> measured, List<double> plain)
    {
        var ratios = measured.Zip(plain, (m, b) => m / b).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: median {Median(measured):0.00} ms, ratio to the plain frame {Median(ratios):0.00}"));
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void GlFinish();
}
