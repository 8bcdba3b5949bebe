using System.Collections.Concurrent;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib.Tests;

/// <summary>
/// One hidden raylib window on the virtual display for all OpenGL tests, owned by a thread of its own: a GL
/// context is current on one thread only, so each test hands its body to <see cref="Run"/>, which runs it there
/// with a fresh headless engine drawing through a fresh OpenGL device. Read-backs can be saved as PNG files into
/// the folder named by GILDMERE_TEST_SHOTS.
/// </summary>
public sealed class GlWindow : IDisposable
{
    public const int Width = 160;
    public const int Height = 120;

    private readonly VirtualDisplay _display = new();
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GlWindow()
    {
        _thread = new Thread(Loop) { Name = "gl tests", IsBackground = true };
        _thread.Start();
        _opened.Task.GetAwaiter().GetResult();
    }

    public string Display => _display.Display;

    /// <summary>Runs <paramref name="test"/> on the window's thread with a new engine and device (drawing the UI with <paramref name="ui"/>); its failure is raised here.</summary>
    public void Run(Action<HeadlessHost, GlDevice> test, IUiResources? ui = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                using var session = new GlSession(ui);
                test(session.Host, session.Device);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        try
        {
            RL.SetConfigFlags(ConfigFlags.HiddenWindow);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(Width, Height, "gl tests");
            if (!RL.IsWindowReady())
            {
                throw new InvalidOperationException("No OpenGL window could be opened on the virtual display.");
            }
            _opened.SetResult();
        }
        catch (Exception e)
        {
            _opened.SetException(e);
            return;
        }
        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }
        RL.CloseWindow();
    }

    private sealed class GlSession : IDisposable
    {
        internal GlSession(IUiResources? ui)
        {
            Device = new GlDevice();
            Host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, WriteLogFile = false }, new HostServices(ui, GraphicsDevice: Device));
        }

        public HeadlessHost Host { get; }

        public GlDevice Device { get; }

        public void Dispose()
        {
            Host.Dispose();
            Device.Dispose();
        }
    }

    /// <summary>Writes pixels (row 0 at the top) to a PNG when GILDMERE_TEST_SHOTS names a folder.</summary>
    public static void Save(string name, ColorF[] pixels, int width, int height)
    {
        var folder = Environment.GetEnvironmentVariable("GILDMERE_TEST_SHOTS");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        Directory.CreateDirectory(folder);
        ScreenImage.Save(Path.Combine(folder, name + ".png"), pixels, width, height);
    }

    /// <summary>The screen's pixels as drawn so far, row 0 at the top.</summary>
    public static ColorF[] ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var pixels = new ColorF[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new ColorF(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                }
            }
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(30));
        _work.Dispose();
        _display.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlWindow>
{
    public const string Name = "gl window";
}
