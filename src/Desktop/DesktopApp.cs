using Gildmere.Engine;
using Gildmere.Engine.Raylib;
using Gildmere.Sdk.Platform;

namespace Gildmere.Desktop;

/// <summary>The emulated device: engine options from the command line, then a window or a headless loop.</summary>
public static class DesktopApp
{
    /// <summary>Runs the emulated device; <paramref name="firstScene"/>, when given, builds on the sample scene.</summary>
    public static int Run(DesktopOptions options, Action? firstScene = null, Action? afterFrame = null)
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
            StartupAssemblies = [typeof(EngineContext).Assembly, typeof(Gildmere.Client.Sdk.ZephSDK).Assembly, typeof(DesktopApp).Assembly],
            BuildFirstScene = () =>
            {
                // The emulated device's SDK: its Java plugin class, its native library and its ad screen.
                SdkPlatform.Install(EngineContext.Current);
                SampleScene.Build();
                firstScene?.Invoke();
            },
        };
        if (options.Headless)
        {
            return RunHeadless(engine, options.Frames);
        }
        var host = new RaylibHost(engine, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        })
        {
            DrawOverlay = afterFrame,
        };
        return host.Run();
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
}
