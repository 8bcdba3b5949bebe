using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gildmere.Client.Launcher;
using Gildmere.Desktop;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.ColdStart;

/// <summary>
/// One run of the desktop host, as a player starts it: timed from the moment its window is open to the moment the
/// game code's entry point is called (its assembly has just been loaded from its bytes), and to the moment the frame
/// in which it ran (its first scene exists) has been shown. An update offer, which only a cold cache brings, is
/// accepted, and the run says so.
/// </summary>
internal sealed class HostStart
{
    // The object that the sample game code's entry point makes first (its showcase), which arrives only as downloaded content.
    private const string GameSceneName = "Showcase";
    private const string GameCodeName = "Gildmere.Runtime";
    private const string OfferSuffix = "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。";

    private readonly WindowWatch _window;
    private long _firstFrame;
    private int _polls;
    private int _frames;
    private int _startFrame;
    private bool _offered;
    private bool _started;
    private UiElement? _offerOk;
    private int _feeds;
    private long _gameCodeLoaded;

    private HostStart(WindowWatch window)
    {
        _window = window;
    }

    public static int Run(string[] desktopArgs)
    {
        using var window = new WindowWatch();
        var run = new HostStart(window);
        // The launcher loads the game code from its bytes and calls its entry point at once.
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (e.LoadedAssembly.GetName().Name == GameCodeName)
            {
                Interlocked.CompareExchange(ref run._gameCodeLoaded, Stopwatch.GetTimestamp(), 0);
            }
        };
        var options = DesktopOptions.Parse([.. desktopArgs, "--frames", "3600"]);
        UseFreePort(options.DataDir);
        var code = DesktopApp.Run(options, firstScene: null, afterFrame: run.AfterFrame, afterInputPoll: run.Feed);
        if (!run._started)
        {
            Console.Error.WriteLine($"The host ended (exit code {code}) after {run._frames} frames without reaching GameStart.");
            return 1;
        }
        return code;
    }

    // The embedded server on a port of this run's own, so that a host running elsewhere on the machine does not
    // collide: its settings beside this program, and the developer override file that points the client at it.
    private static void UseFreePort(string dataDir)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var settingsFile = Path.Combine(AppContext.BaseDirectory, "devserver.json");
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        settings["port"] = port;
        File.WriteAllText(settingsFile, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "Hb3TqN8sVf2KpZr5.json"), $"{{\"webServerIpPort\":\"127.0.0.1:{port}\"}}");
    }

    private void AfterFrame()
    {
        _frames++;
        if (_startFrame == 0 && SceneObject.Find(GameSceneName) != null)
        {
            _startFrame = _frames;
        }
        WatchOffer();
    }

    private void WatchOffer()
    {
        if (_offered)
        {
            return;
        }
        var box = SceneObject.FindFirst<LumoMessageBoxController>();
        if (box != null && box.OnlyOkBtn.SceneObject.ActiveSelf && box.content.Text.EndsWith(OfferSuffix, StringComparison.Ordinal))
        {
            _offered = true;
            _offerOk = box.OnlyOkBtn;
        }
    }

    // Runs early in every frame, so from the second frame on just after the frame before it was shown: the moments
    // are taken here, so that the frame with the game's first scene counts once it is on the screen. The offer's
    // OK is pressed here too (a press, then a release), after the window's own input so that they win.
    private void Feed(InputState input)
    {
        var now = Stopwatch.GetTimestamp();
        if (++_polls == 2)
        {
            _firstFrame = now;
        }
        if (_startFrame != 0 && !_started)
        {
            _started = true;
            Report.Line("open-to-first-frame", Stopwatch.GetElapsedTime(_window.Opened, _firstFrame));
            Report.Line("open-to-gamestart-call", Stopwatch.GetElapsedTime(_window.Opened, Volatile.Read(ref _gameCodeLoaded)));
            Report.Line("open-to-gamestart", Stopwatch.GetElapsedTime(_window.Opened, now));
            Report.Line("frames-to-gamestart", _startFrame);
            Report.Line("downloaded", _offered ? 1 : 0);
            Application.Quit();
        }
        if (_offerOk == null || _feeds > 1)
        {
            return;
        }
        input.SetPointer(_offerOk.Rect.ScreenRect.Center);
        input.SetPrimaryHeld(_feeds++ == 0);
    }
}
