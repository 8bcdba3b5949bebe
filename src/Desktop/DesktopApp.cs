using Gildmere.Client.Launcher;
using Gildmere.DevServer;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Raylib;
using Gildmere.Sdk.Platform;

namespace Gildmere.Desktop;

/// <summary>The emulated device: engine options from the command line, then a window or a headless loop.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Runs the emulated device on the start scene; <paramref name="firstScene"/>, when given, builds on the sample scene instead.
    /// Automation draws after each frame in <paramref name="afterFrame"/> and scripts the window's input in <paramref name="afterInputPoll"/>.
    /// </summary>
    public static int Run(DesktopOptions options, Action? firstScene = null, Action? afterFrame = null, Action<InputState>? afterInputPoll = null)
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
                if (firstScene == null)
                {
                    StartScene.Build();
                }
                else
                {
                    // Tests of the host's own services build on the plain sample canvas.
                    SampleScene.Build();
                    firstScene();
                }
            },
        };
        DevServerApp? server = null;
        if (options.EmbeddedServer)
        {
            try
            {
                server = DevServerApp.Start(EmbeddedServerSettings(options));
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("error: embedded dev server: " + e.Message + " Set another port in devserver.json beside the host, or run with --server none.");
                return 1;
            }
        }
        try
        {
            return options.Headless ? RunHeadless(engine, options.Frames) : RunWindow(engine, options, afterFrame, afterInputPoll);
        }
        finally
        {
            server?.Dispose();
        }
    }

    /// <summary>The dev server's own settings file beside the host; its state goes into the host's data folder.</summary>
    internal static DevServerSettings EmbeddedServerSettings(DesktopOptions options)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "devserver.json");
        var settings = File.Exists(file) ? DevServerSettings.Load(file) : new DevServerSettings();
        if (string.IsNullOrEmpty(settings.DataDir))
        {
            settings.DataDir = Path.Combine(options.DataDir, "devserver");
        }
        return settings;
    }

    private static int RunWindow(EngineOptions engine, DesktopOptions options, Action? afterFrame, Action<InputState>? afterInputPoll)
    {
        var host = new RaylibHost(engine, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        })
        {
            DrawOverlay = afterFrame,
            AfterInputPoll = afterInputPoll,
        };
        return host.Run();
    }

    private static int RunHeadless(EngineOptions engine, int? frames)
    {
        using var context = new EngineContext(engine, new RealClock(), HostServices.None);
        context.Start();
        for (var i = 0; (frames == null || i < frames) && !context.App.QuitRequested; i++)
        {
            context.RunFrame();
        }
        return context.App.ExitCode;
    }
}
