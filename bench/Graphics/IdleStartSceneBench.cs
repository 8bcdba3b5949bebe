using BenchmarkDotNet.Attributes;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Services;

namespace Gildmere.Bench.Graphics;

/// <summary>
/// One frame of the idle start scene (the no-network box up, nothing moving) through the OpenGL device and the UI
/// overlay, for its allocations: none are expected. Its CPU time per second in a real window is bench/idle-cpu.sh's.
/// Run under a display: xvfb-run -a dotnet run -c Release --project bench -- --filter '*IdleStartSceneBench*'
/// </summary>
[Config(typeof(GpuBenchConfig))]
public class IdleStartSceneBench
{
    private TextFont _font = null!;
    private BenchWindow _window = null!;

    [GlobalSetup]
    public void Setup()
    {
        _font = TextFont.Load(TextFont.DefaultPath);
        _window = new BenchWindow(new RaylibUiResources(_font), options => options.Reachability = Reachability.None);
        _window.Host.Context.RenderSystem.ScreenBackground = new ColorF(18 / 255f, 20 / 255f, 28 / 255f);
        StartScene.Build();
        _window.Host.Step(100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _font.Dispose();
    }

    [Benchmark]
    public void IdleFrame()
    {
        _window.Host.Step();
        _window.Device.Finish();
    }
}
