using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Runs the engine's frame loop in a raylib window against the real clock: one engine frame per drawn frame,
/// until the window closes, the application asks to quit, or the frame limit is reached.
/// </summary>
public sealed class RaylibHost
{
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

    /// <summary>Runs until the end; answers the application's exit code.</summary>
    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (_window.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        RaylibLog.Install();
        RL.InitWindow(_window.Width, _window.Height, _window.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: is a display (or Xvfb) available?");
        }
        try
        {
            // Escape is the device's back key; the game decides what it means.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(_window.TargetFps);
            _options.ScreenWidth = RL.GetScreenWidth();
            _options.ScreenHeight = RL.GetScreenHeight();
            using var font = TextFont.Load(_window.FontPath ?? TextFont.DefaultPath);
            using var renderer = new RaylibUiRenderer(font);
            var audio = new RaylibAudioDevice();
            using var context = new EngineContext(_options, new RealClock(), new HostServices(renderer, audio, PollInput));
            try
            {
                context.Start();
                return Loop(context);
            }
            finally
            {
                audio.Close();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private void PollInput(InputState input)
    {
        RaylibInput.Poll(input);
        AfterInputPoll?.Invoke(input);
    }

    private int Loop(EngineContext context)
    {
        var frames = 0;
        while (!RL.WindowShouldClose() && !context.App.QuitRequested)
        {
            context.App.ScreenWidth = RL.GetScreenWidth();
            context.App.ScreenHeight = RL.GetScreenHeight();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(18, 20, 28, 255));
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
