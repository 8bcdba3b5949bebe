/*
 * Checks that input shorter than a frame is neither lost nor counted twice, by letting an xdotool
 * process click and type into a shown window. The DrawOverlay callback steers the run: it starts
 * xdotool at frame 10, then watches for its exit and quits once the input has arrived or too many
 * frames have passed. The counters, the process and its error text are locals shared by the scene,
 * the overlay and the final assertions.
 */
using System.Diagnostics;
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>Real device events from xdotool into a shown window: clicks and a key tap far shorter than a frame.</summary>
[Collection(DisplayCollection.Name)]
public sealed class QuickInputWindowTests(VirtualDisplay display)
{
    [Fact]
    public void Five_quick_clicks_on_a_button_and_a_quick_escape_tap_are_all_seen()
    {
        Assert.NotNull(display.Display);
        // xdotool finds the window by this title, so it must be unique among the windows on the
        // display.
        var title = "gildmere-input-" + Guid.NewGuid().ToString("N");
        var data = Path.Combine(Path.GetTempPath(), "gildmere-input-" + Guid.NewGuid().ToString("N"));
        var clicks = 0;
        var escapes = 0;
        var frame = 0;
        Process? xdotool = null;
        string? xdotoolError = null;
        var options = new EngineOptions
        {
            PersistentDataPath = data,
            WriteLogFile = false,
            StartupAssemblies = [],
            BuildFirstScene = () =>
            {
                var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
                canvas.ReferenceSize = new Vector2(400, 300);
                var button = UiElement.CreateChild<PushButton>(canvas.SceneObject, "Button", Vector2.Zero, new Vector2(200, 100));
                button.AddClickListener(() => clicks++);
                new SceneObject("Keys").AddComponent<EscapeCounter>().Seen = () => escapes++;
            },
        };
        try
        {
            var host = new RaylibHost(options, new WindowOptions { Width = 400, Height = 300, Title = title, Frames = 900 })
            {
                DrawOverlay = () =>
                {
                    frame++;
                    // Equality, not a lower bound, since the process must be started once only.
                    if (frame == 10)
                    {
                        // Press and release back to back, with a millisecond between clicks: each well inside one frame.
                        xdotool = Start("search", "--sync", "--name", title, "mousemove", "--window", "%1", "200", "150",
                            "sleep", "0.3", "click", "--repeat", "5", "--delay", "1", "1", "sleep", "0.3", "key", "--delay", "0", "Escape");
                    }
                    if (xdotool is { HasExited: true } done && frame % 30 == 0)
                    {
                        // Set at the first check after the exit, and non-null from then on, so the
                        // error stream is read once. If xdotool never exits it stays null, and the
                        // counts below decide.
                        xdotoolError ??= done.ExitCode == 0 ? string.Empty : done.StandardError.ReadToEnd();
                        // A few frames more for what is still queued.
                        if (clicks >= 5 && escapes >= 1 || frame > 600)
                        {
                            Application.Quit();
                        }
                    }
                },
            };
            Assert.Equal(0, host.Run());
        }
        finally
        {
            xdotool?.Dispose();
            Directory.Delete(data, recursive: true);
        }

        Assert.True(string.IsNullOrEmpty(xdotoolError), "xdotool failed: " + xdotoolError);
        // The overlay quits on "at least", so a surplus click or key press gets through to these
        // exact counts and fails here.
        Assert.Equal(5, clicks);
        Assert.Equal(1, escapes);
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start; install xdotool.");
    }

    private sealed class EscapeCounter : Component
    {
        public Action Seen { get; set; } = () => { };

        protected override void OnUpdate()
        {
            if (UserInput.KeyWentDown(Key.Escape))
            {
                Seen();
            }
        }
    }
}
