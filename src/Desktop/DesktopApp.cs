using System.Net.Sockets;
using System.Runtime.InteropServices;
using Gildmere.Client.Launcher;
using Gildmere.DevServer;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Inspector;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Raylib;
using Gildmere.Sdk.Platform;

namespace Gildmere.Desktop;

/// <summary>
/// The emulated device: checks what it needs beside it (a display, its data folder, the dev server's settings),
/// starts the embedded dev server alongside the window, then runs the window or a headless loop until it ends:
/// the window closes, the game quits, the frame limit is reached, or the process gets SIGINT or SIGTERM.
/// </summary>
public static class DesktopApp
{
    /// <summary>Exit codes of a run ended by a signal: 128 and the signal's number, as shells report them.</summary>
    public const int InterruptedExitCode = 130;
    public const int TerminatedExitCode = 143;

    /// <summary>
    /// Runs the emulated device on the start scene; <paramref name="firstScene"/>, when given, builds on the sample scene instead.
    /// Automation draws after each frame in <paramref name="afterFrame"/> and scripts the window's input in <paramref name="afterInputPoll"/>.
    /// </summary>
    public static int Run(DesktopOptions options, Action? firstScene = null, Action? afterFrame = null, Action<InputState>? afterInputPoll = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            return RunChecked(options, firstScene, afterFrame, afterInputPoll);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return e.ExitCode;
        }
    }

    /// <summary>The dev server's own settings file beside the host; its state goes into the host's data folder.</summary>
    internal static DevServerSettings EmbeddedServerSettings(DesktopOptions options)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "devserver.json");
        DevServerSettings settings;
        try
        {
            settings = File.Exists(file) ? DevServerSettings.Load(file) : new DevServerSettings();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new StartupException(2, $"the dev server settings beside the host cannot be read: {e.Message} Mend or remove {file}, or run with --server none.");
        }
        if (settings.Port is < 0 or > 65535)
        {
            throw new StartupException(2, $"the dev server settings {file} give the port {settings.Port}; expected 0 to 65535.");
        }
        if (string.IsNullOrEmpty(settings.DataDir))
        {
            settings.DataDir = Path.Combine(options.DataDir, "devserver");
        }
        return settings;
    }

    private static int RunChecked(DesktopOptions options, Action? firstScene, Action? afterFrame, Action<InputState>? afterInputPoll)
    {
        // Nothing starts before these checks: without a display raylib ends the process with no word of why. The
        // check's connection is held for the run, so that an idle X server does not reset under the opening window.
        using var display = options.Headless ? null : DisplayCheck.Run();
        if (display?.Problem is { } problem)
        {
            throw new StartupException(1, problem + " Run with --headless, or under a virtual display (xvfb-run -a dotnet run --project src/Desktop).");
        }
        CheckDataFolder(options.DataDir);
        var settings = options.EmbeddedServer ? EmbeddedServerSettings(options) : null;

        using var stop = new CancellationTokenSource();
        var signal = 0;
        void OnSignal(PosixSignalContext context)
        {
            // The first signal ends the run as closing the window does; a second one, while it ends, is not held back.
            if (Interlocked.CompareExchange(ref signal, (int)context.Signal, 0) == 0)
            {
                context.Cancel = true;
                stop.Cancel();
            }
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        // The server starts on the thread pool while the window opens.
        var server = settings == null ? Task.FromResult<DevServerApp?>(null) : Task.Run<DevServerApp?>(() => StartServer(settings, options));
        var announced = server.ContinueWith(t => Announce(options, t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null), TaskScheduler.Default);
        var engine = EngineOptionsFor(options, firstScene);
        try
        {
            var code = options.Headless
                ? RunHeadless(engine, options, server, stop.Token)
                : RunWindow(engine, options, afterFrame, afterInputPoll, server, stop.Token);
            return Volatile.Read(ref signal) switch
            {
                (int)PosixSignal.SIGINT => InterruptedExitCode,
                (int)PosixSignal.SIGTERM => TerminatedExitCode,
                _ => code,
            };
        }
        finally
        {
            // A window closed while the server was still starting: it is stopped all the same once it listens.
            ((IAsyncResult)server).AsyncWaitHandle.WaitOne();
            if (server.IsCompletedSuccessfully)
            {
                server.GetAwaiter().GetResult()?.Dispose();
            }
            GC.KeepAlive(announced);
        }
    }

    private static EngineOptions EngineOptionsFor(DesktopOptions options, Action? firstScene) => new()
    {
        Platform = options.Platform,
        Language = options.Language,
        Reachability = options.Network,
        PersistentDataPath = options.DataDir,
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        EditMode = options.EditMode,
        StartupAssemblies = [typeof(EngineContext).Assembly, typeof(Gildmere.Client.Sdk.ZephSDK).Assembly, typeof(DesktopApp).Assembly],
        BuildFirstScene = () =>
        {
            // The emulated device's SDK: its Java plugin class, its native library and its ad screen.
            SdkPlatform.Install(EngineContext.Current);
            // The debug inspector waits for its key (F1) in every run, edited or played.
            DebugInspector.Install();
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

    // One line on start: where the data and the log are, and which server the start-up talks to.
    private static void Announce(DesktopOptions options, DevServerApp? server)
    {
        if (options.EmbeddedServer && server == null)
        {
            return;
        }
        var address = server != null
            ? $"embedded dev server {server.BaseAddress}"
            : "no server of its own (--server none): the client asks its built-in address, or the one in the developer override file";
        Console.Out.WriteLine($"Gildmere client {ClientVersion}: data folder {options.DataDir}, log {Path.Combine(options.DataDir, LogService.LogFileName)}, {address}");
        Console.Out.Flush();
    }

    /// <summary>The client's application version, which the host reports to the game.</summary>
    public static string ClientVersion => new EngineOptions().Version;

    private static DevServerApp StartServer(DevServerSettings settings, DesktopOptions options)
    {
        try
        {
            return DevServerApp.StartAsync(settings).GetAwaiter().GetResult();
        }
        catch (IOException e) when (IsPortInUse(e))
        {
            var file = Path.Combine(AppContext.BaseDirectory, "devserver.json");
            var overrideFile = Path.Combine(options.DataDir, "Hb3TqN8sVf2KpZr5.json");
            throw new StartupException(1,
                $"port {settings.Port} on 127.0.0.1 is in use, so the embedded dev server cannot start. Stop what holds it, or run with --server none; "
                + $"to serve on another port, set \"port\" in {file} and point the client there with the developer override file {overrideFile} "
                + $"({{\"webServerIpPort\":\"127.0.0.1:PORT\"}}), since the client's own address is built in.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException(1, $"the embedded dev server cannot start: {e.Message} (its data folder is {settings.ResolvedDataDir}).");
        }
    }

    private static bool IsPortInUse(Exception e)
    {
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
            {
                return true;
            }
        }
        return false;
    }

    // The folder must be a folder the host can write: a bad one is reported here by name, not as a crash later.
    private static void CheckDataFolder(string folder)
    {
        if (File.Exists(folder))
        {
            throw new StartupException(2, $"--data-dir {folder} is a file, not a folder.");
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException(1, $"the data folder {folder} cannot be written: {e.Message} Choose another with --data-dir.");
        }
    }

    private static int RunWindow(EngineOptions engine, DesktopOptions options, Action? afterFrame, Action<InputState>? afterInputPoll, Task server, CancellationToken stop)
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
            StartAfter = server,
            StopToken = stop,
        };
        return host.Run();
    }

    // Paced like the window: one frame every 1/60 s of the real clock, waiting on the stop signal in between.
    private static int RunHeadless(EngineOptions engine, DesktopOptions options, Task server, CancellationToken stop)
    {
        using var context = new EngineContext(engine, new RealClock(), HostServices.None);
        // The start-up's first request goes to the server: the engine starts once it listens.
        server.GetAwaiter().GetResult();
        context.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frameTime = TimeSpan.FromSeconds(1.0 / WindowFps);
        for (var i = 0; (options.Frames == null || i < options.Frames) && !context.App.QuitRequested && !stop.IsCancellationRequested; i++)
        {
            context.RunFrame();
            if (!options.Unpaced)
            {
                var ahead = frameTime * (i + 1) - clock.Elapsed;
                if (ahead > TimeSpan.Zero)
                {
                    stop.WaitHandle.WaitOne(ahead);
                }
            }
        }
        return context.App.ExitCode;
    }

    private static int WindowFps => new WindowOptions().TargetFps;

    /// <summary>A start that cannot go on, with the line to print and the exit code.</summary>
    private sealed class StartupException(int exitCode, string message) : Exception(message)
    {
        public int ExitCode { get; } = exitCode;
    }
}
