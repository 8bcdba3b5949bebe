using Gildmere.Engine;
using Gildmere.Engine.Raylib;
using Gildmere.Sdk.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Desktop;

/// <summary>The emulated device: engine options from the command line, then a window or a headless loop.</summary>
public static class DesktopApp
{
    /// <summary>Runs the emulated device; <paramref name="firstScene"/> builds on it once the device is set up.</summary>
    public static int Run(DesktopOptions options, Action? firstScene = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = new EngineOptions
        {
            Platform = options.Platform,
            Language = options.Language,
            Reachability = options.Network,
            PersistentDataPath = options.DataDir,
            StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            StartupAssemblies = [typeof(EngineContext).Assembly, typeof(DesktopApp).Assembly],
        };
        if (options.Headless)
        {
            engine.BuildFirstScene = () => InstallDevice(null, firstScene);
            return RunHeadless(engine, options.Frames);
        }
        var overlay = new AdOverlay();
        engine.BuildFirstScene = () => InstallDevice(overlay, firstScene);
        var host = new RaylibHost(engine, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        })
        {
            DrawOverlay = () =>
            {
                DrawEmptyScene();
                overlay.Frame();
            },
        };
        return host.Run();
    }

    // The emulated device's SDK: its Java plugin class in the engine's Java VM, its native library, its ad screen.
    private static void InstallDevice(AdOverlay? overlay, Action? firstScene)
    {
        var device = SdkPlatform.Install(EngineContext.Current);
        device.AdPresenter = overlay;
        firstScene?.Invoke();
    }

    private static int RunHeadless(EngineOptions engine, int? frames)
    {
        using var context = new EngineContext(engine, new RealClock());
        context.Start();
        for (var i = 0; (frames == null || i < frames) && !context.App.QuitRequested; i++)
        {
            context.RunFrame();
        }
        return context.App.ExitCode;
    }

    // Until the start scene exists the window shows the product name on the background.
    private static void DrawEmptyScene()
    {
        const int size = 48;
        var text = "Gildmere";
        var width = RL.MeasureText(text, size);
        RL.DrawText(text, (RL.GetScreenWidth() - width) / 2, (RL.GetScreenHeight() - size) / 2, size, new Color(230, 200, 120, 255));
    }
}
