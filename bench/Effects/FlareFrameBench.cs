/*
 * Times one frame of a fixed scene of twenty cubes under BenchmarkDotNet, once plain and twice
 * with a TonemapKel feature in the pipeline. Each benchmark method has a set-up of its own that
 * calls Open with its quality, or null for no feature. The three methods then time the same Frame,
 * so the cases differ only in what Open added to Gpu.Pipeline. Open leaves the device and the host
 * in fields, which Frame steps and Close disposes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Bench.Effects;

/// <summary>
/// One presented 1280 × 720 frame of a small lit scene with white points: rendered into the camera's target and
/// copied to the screen (the baseline), and the same with the tonemapping and flare feature at Q = 16 and Q = 1
/// (flares on, the second layer at its default, off).
/// Needs an X display (run under xvfb-run); the window, its OpenGL context and the engine live on the
/// benchmark's thread.
/// </summary>
[Config(typeof(Config))]
public class FlareFrameBench
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Both stay null until Open has run; Frame relies on that, while Close accepts null.
    /// </summary>
    private GlDevice? _device;
    private HeadlessHost? _host;

    [GlobalSetup(Target = nameof(Plain))]
    public void SetUpPlain() => Open(quality: null);

    [GlobalSetup(Target = nameof(FeatureQ16))]
    public void SetUpQ16() => Open(quality: 16);

    [GlobalSetup(Target = nameof(FeatureQ1))]
    public void SetUpQ1() => Open(quality: 1);

    [Benchmark(Baseline = true, Description = "into a target, copied to the screen")]
    public void Plain() => Frame();

    [Benchmark(Description = "with TonemapKel, Q = 16")]
    public void FeatureQ16() => Frame();

    [Benchmark(Description = "with TonemapKel, Q = 1")]
    public void FeatureQ1() => Frame();

    /// <summary>
    /// Without a Target this serves all three cases. The host goes before the device it draws
    /// through, and the window last, since closing it destroys the OpenGL context.
    /// </summary>
    [GlobalCleanup]
    public void Close()
    {
        _host?.Dispose();
        _device?.Dispose();
        RL.CloseWindow();
    }

    // Swapping the buffers waits until the software renderer has finished the frame.
    private void Frame()
    {
        RL.BeginDrawing();
        _host!.Step();
        RL.EndDrawing();
    }

    private void Open(int? quality)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("Expected an X display in DISPLAY, found none: run the benchmark under xvfb-run.");
        }
        // raylib reads this flag when the window is created, so it has to be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "flare bench");
        // Zero lifts raylib's frame limit; otherwise EndDrawing could sleep and the wait would
        // count as frame time.
        RL.SetTargetFPS(0);
        _device = new GlDevice();
        _host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false }, new HostServices(GraphicsDevice: _device));
        BuildScene();
        if (quality is { } q)
        {
            Gpu.Pipeline.Add(new TonemapKel
            {
                Material_ = FlareAssets.CreateMaterial(),
                _ComputeShaderCleaning = FlareAssets.LoadCompute(),
                QualityFlares = q,
                Flares = true,
            });
        }
        // These steps run in the set-up, so work that only the first frames do stays out of the
        // figures.
        _host.Step(3);
    }

    private static void BuildScene()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2, -12);
        camera.ClearMode = CameraClear.SolidColor;
        camera.BackgroundColor = new ColorF(0.1f, 0.12f, 0.16f, 1);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        // Five columns (i % 5) by four rows (i / 5), centred on x = 0 and y = 0: i = 7 is column
        // 2, row 1, at (0, -1, 0).
        for (var i = 0; i < 20; i++)
        {
            var material = new Material(Shader.Find("Lit"));
            // Column 0 is white; the rest go from blue towards red, from (0.24, 0.5, 0.77) at i =
            // 1 to (0.96, 0.5, 0.23) at i = 19.
            material.SetColor("_Color", i % 5 == 0 ? ColorF.White : new ColorF(0.2f + 0.04f * i, 0.5f, 0.8f - 0.03f * i, 1));
            var cube = new SceneObject("cube " + i);
            cube.Transform.Position = new Vector3((i % 5 - 2) * 2.5f, (i / 5 - 1.5f) * 2, 0);
            cube.Transform.EulerAngles = new Vector3(20 * i, 35 * i, 0);
            cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // Twelve iterations of 32 invocations measure 384 frames a case. The in-process
            // toolchain runs them here instead of in a separately built process.
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Throughput)
                .WithLaunchCount(1)
                .WithWarmupCount(3)
                .WithIterationCount(12)
                .WithInvocationCount(32)
                .WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
