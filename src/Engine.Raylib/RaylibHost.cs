using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Runs the engine's frame loop in a raylib window against the real clock: one engine frame per drawn frame,
/// until the window closes, the application asks to quit, the host is told to stop, or the frame limit is reached.
/// </summary>
public sealed class RaylibHost
{
    private static readonly Color Backdrop = new(18, 20, 28, 255);

    private readonly EngineOptions _options;
    private readonly WindowOptions _window;

    public RaylibHost(EngineOptions options, WindowOptions window)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _window = window ?? throw new ArgumentNullException(nameof(window));
    }

    /// <summary>Drawn after the engine's render step of each frame, before the frame is shown.</summary>
    public Action? DrawOverlay { get; set; }

    /// <summary>Runs right after the window's input is read each frame, before the engine latches it: scripted input goes here.</summary>
    public Action<InputState>? AfterInputPoll { get; set; }

    /// <summary>
    /// Work that runs while the window opens (a server starting). The engine and its first scene are made meanwhile;
    /// the first frame runs once the work has finished, the window showing its empty backdrop until then. Its failure
    /// closes the window and is raised from <see cref="Run"/>.
    /// </summary>
    public Task? StartAfter { get; set; }

    /// <summary>Ends the frame loop like closing the window (a signal to the process).</summary>
    public CancellationToken StopToken { get; set; }

    /// <summary>Runs until the end; answers the application's exit code.</summary>
    public int Run()
    {
        // No multisampling: the UI is whole-pixel rectangles and text, which it leaves unchanged, and on a
        // software renderer it multiplies the cost of every pixel.
        var flags = ConfigFlags.ResizableWindow;
        if (_window.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        RaylibLog.Install();
        var warnings = RaylibLog.WarningsOf(() => RL.InitWindow(_window.Width, _window.Height, _window.Title));
        if (!RL.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var said = warnings.Count == 0 ? "raylib logged no reason." : "raylib said: " + string.Join(" | ", warnings);
            throw new InvalidOperationException($"The window could not be opened on DISPLAY '{display}': is a display (or Xvfb) available? {said}");
        }
        try
        {
            // raylib adds configuration flags to those of an earlier window in the same process: a window that
            // should be shown is shown, whatever the last one was.
            if (!_window.Hidden && RL.IsWindowHidden())
            {
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            // Escape is the device's back key; the game decides what it means.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(_window.TargetFps);
            _options.ScreenWidth = RL.GetScreenWidth();
            _options.ScreenHeight = RL.GetScreenHeight();
            using var font = TextFont.Load(_window.FontPath ?? TextFont.DefaultPath);
            var audio = new RaylibAudioDevice();
            RaylibInput? input = null;
            void PollInput(InputState state)
            {
                input ??= new RaylibInput(state);
                input.Poll();
                AfterInputPoll?.Invoke(state);
            }
            using var device = new GlDevice();
            using var context = new EngineContext(_options, new RealClock(), new HostServices(new RaylibUiResources(font), audio, PollInput, device));
            RaylibLog.FlushEarlyLines(context.Log);
            try
            {
                // Asked now, while the log still takes warnings: a machine without sound gets one line saying so.
                if (!audio.Open())
                {
                    context.Log.Write(LogLevel.Warning, "No sound device could be opened; sound stays off.", string.Empty);
                }
                // The engine clears the screen itself, and not at all when the UI or a camera covers it.
                context.RenderSystem.ScreenBackground = new ColorF(Backdrop.R / 255f, Backdrop.G / 255f, Backdrop.B / 255f);
                context.Start();
                if (!WaitForStartAfter())
                {
                    return 0;
                }
                return Loop(context);
            }
            finally
            {
                audio.Close();
                input?.Dispose();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    // Empty frames keep the window alive while the work runs; answers false when the window closed first.
    private bool WaitForStartAfter()
    {
        if (StartAfter is not { } work)
        {
            return true;
        }
        while (!work.IsCompleted)
        {
            if (RL.WindowShouldClose() || StopToken.IsCancellationRequested)
            {
                return false;
            }
            RL.BeginDrawing();
            RL.ClearBackground(Backdrop);
            RL.EndDrawing();
        }
        work.GetAwaiter().GetResult();
        return true;
    }

    private int Loop(EngineContext context)
    {
        var frames = 0;
        while (!RL.WindowShouldClose() && !context.App.QuitRequested && !StopToken.IsCancellationRequested)
        {
            context.App.ScreenWidth = RL.GetScreenWidth();
            context.App.ScreenHeight = RL.GetScreenHeight();
            RL.BeginDrawing();
            context.RunFrame();
            DrawOverlay?.Invoke();
            frames++;
            var last = _window.Frames is int limit && frames >= limit;
            if (last && _window.ScreenshotPath != null)
            {
                Screenshot.Save(_window.ScreenshotPath);
            }
            RL.EndDrawing();
            if (last)
            {
                break;
            }
        }
        return context.App.ExitCode;
    }
}
