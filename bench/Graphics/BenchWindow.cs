/*
 * Opens the window, then creates the device and the host on top of it, so that a benchmark can
 * step Host and wait on Device until it disposes the whole.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Bench.Graphics;

/// <summary>A hidden 1280 × 720 raylib window with a headless engine drawing through the OpenGL device; needs a display (Xvfb).</summary>
internal sealed class BenchWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    public BenchWindow(IUiResources? ui = null, Action<EngineOptions>? options = null)
    {
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "bench");
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("No window could be opened: run the graphics benchmarks on a display (xvfb-run).");
        }
        Device = new GlDevice();
        var engine = new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false, StartupAssemblies = [] };
        // Runs after the defaults are set and before the host is built, so a caller can still
        // change them, as the idle scene does with Reachability.
        options?.Invoke(engine);
        Host = new HeadlessHost(engine, new HostServices(ui, GraphicsDevice: Device));
    }

    public GlDevice Device { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // Reverse order of construction: the OpenGL context has to outlast the device and the
        // host.
        Host.Dispose();
        Device.Dispose();
        RL.CloseWindow();
    }
}
