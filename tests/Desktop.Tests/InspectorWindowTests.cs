/*
 * Drives the debug inspector in a real window with scripted input, then checks both the
 * component's fields and the pixels of a screenshot. The callback after the input poll counts the
 * frames: F1 goes down in frame 5, and clicks starting in frames 10, 14, 18 and 22 select the
 * Showpiece's object, set its Disaturate slider, run Setup and switch Flares. The remaining frames
 * up to 34 let the last click take effect before the run ends.
 */
using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Inspector;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>The debug inspector in the desktop host's window, worked by its key and the mouse, and read back from a screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InspectorWindowTests(VirtualDisplay display)
{
    private const int Frames = 34;

    [Fact]
    public void F1_opens_the_inspector_over_the_scene_and_the_mouse_selects_slides_switches_and_runs_commands()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        var screenshot = Path.Combine(AppContext.BaseDirectory, "inspector-window.png");
        // Removes the picture of an earlier run, which could otherwise satisfy the pixel checks
        // when this run writes none.
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-inspector-" + Guid.NewGuid().ToString("N"));
        Showpiece? piece = null;
        DebugInspector? inspector = null;
        var frame = 0;
        RectArea slider = default;
        (Rgba Fill, Rgba Track) sliderColors = default;
        // The targets are functions because they can be looked up only when their frame comes: the
        // rows belong to the selected object, which the click in frame 10 chooses, and the
        // inspector itself is still null here.
        var steps = new Dictionary<int, Func<Vector2?>>
        {
            [10] = () => inspector!.Objects.Single(e => e.Object == piece!.SceneObject).Button!.Rect.ScreenRect.Center,
            [14] = () => Along(Row(inspector!, "Disaturate").Slider!, 0.75f),
            [18] = () => Row(inspector!, "Setup").Button!.Rect.ScreenRect.Center,
            [22] = () => Row(inspector!, "Flares").Button!.Rect.ScreenRect.Center,
        };
        try
        {
            var options = DesktopOptions.Parse(["--frames", $"{Frames}", "--screenshot", screenshot, "--data-dir", data,
                "--width", "1280", "--height", "720", "--server", "none"]);
            var code = DesktopApp.Run(
                options,
                firstScene: () =>
                {
                    piece = new SceneObject("Showpiece").AddComponent<Showpiece>();
                    piece.target = new SceneObject("Pedestal");
                    inspector = SceneObject.FindFirst<DebugInspector>();
                },
                afterFrame: () =>
                {
                    // Copies the slider's place and colours in the last frame, while the scene is
                    // still alive, because the pixel checks come after Run has returned.
                    if (frame == Frames && inspector?.Rows.FirstOrDefault(r => r.Caption == "Disaturate")?.Slider is { } bar)
                    {
                        slider = bar.Rect.ScreenRect;
                        sliderColors = (bar.FillColor, bar.TrackColor);
                    }
                },
                afterInputPoll: input =>
                {
                    frame++;
                    if (frame == 5)
                    {
                        input.SetKeyHeld(Key.F1, true);
                    }
                    // A click is a press in one frame and the release in the next, both over the target.
                    if (steps.TryGetValue(frame, out var target) || steps.TryGetValue(frame - 1, out target))
                    {
                        // For the step at 10, frame 10 finds its own key and presses; frame 11
                        // finds the step through frame - 1 and releases, as 11 is no key. Steps
                        // must therefore lie at least two frames apart, or the release would be
                        // lost.
                        input.SetPointer(target()!.Value);
                        input.SetPrimaryHeld(steps.ContainsKey(frame));
                    }
                });
            Assert.Equal(0, code);
            // Read before the finally block deletes the folder. An exception mentioned in the log
            // fails the test even when the exit code is 0.
            var log = File.ReadAllText(Path.Combine(data, "Player.log"));
            Assert.False(log.Contains("Exception", StringComparison.Ordinal), log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.True(inspector!.Shown);
        Assert.Equal(0.75f, piece!.Disaturate, 0.01f);
        Assert.Equal(1, piece.Runs);
        Assert.True(piece.Flares);
        // The starting value 25 lies above the field's range of 0 to 20, so this proves that
        // showing the field does not clamp it.
        Assert.Equal(25f, piece.FlareIntensity);

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Both panels over the scene, the scene's own background between them.
        var panel = new Rgba(22, 24, 32);
        Assert.True(ScreenImage.Near(image[20, 700], panel, 6), $"found {image[20, 700]} in the hierarchy panel");
        Assert.True(ScreenImage.Near(image[1260, 700], panel, 6), $"found {image[1260, 700]} in the component panel");
        Assert.True(ScreenImage.Near(image[640, 700], SampleScene.Background, 6), $"found {image[640, 700]} between the panels");
        // Text in both panels.
        Assert.InRange(image.Count(8, 40, 308, 200, c => ScreenImage.Luminance(c) > 160), 150, 300 * 160 / 3);
        // The lower bound proves that there is text. The upper one, a third of the 460 by 460 area
        // or 70533 pixels, rules out a region that is simply bright.
        Assert.InRange(image.Count(812, 40, 1272, 500, c => ScreenImage.Luminance(c) > 160), 600, 460 * 460 / 3);
        // The slider filled to three quarters along its middle row.
        var (x0, x1, row) = ((int)MathF.Round(slider.X), (int)MathF.Round(slider.Right), (int)slider.Center.Y);
        var width = x1 - x0;
        // Had the slider never been copied, its width would be 0 and both counts below would be 0,
        // which lies within -2 to 2. This check keeps them from passing that way.
        Assert.True(width > 100, $"the slider was {width} pixels wide");
        // At a width of 200, 148 to 152 pixels must have the fill colour and 48 to 52 the track
        // colour; the slack of 2 takes up rounding at the edges.
        Assert.InRange(image.Count(x0, row, x1, row + 1, c => ScreenImage.Near(c, sliderColors.Fill, 4)), width * 3 / 4 - 2, width * 3 / 4 + 2);
        Assert.InRange(image.Count(x0, row, x1, row + 1, c => ScreenImage.Near(c, sliderColors.Track, 4)), width / 4 - 2, width / 4 + 2);
    }

    /// <summary>
    /// The "or" belongs to the pattern, so the test reads as caption equal and kind either Field or
    /// Command. The kind matters because "Flares" is both a heading and a field, and Single throws
    /// on more than one match.
    /// </summary>
    private static InspectorRow Row(DebugInspector inspector, string caption) =>
        inspector.Rows.Single(r => r.Caption == caption && r.Kind is InspectorRowKind.Field or InspectorRowKind.Command);

    private static Vector2 Along(ValueSlider slider, float fraction)
    {
        var bar = slider.Rect.ScreenRect;
        // A fraction of 0.75 on a bar that starts at 900 and is 200 wide gives x = 1050. On a
        // field ranging from 0 to 1, the fraction is also the value expected.
        return new Vector2(bar.X + fraction * bar.Width, bar.Center.Y);
    }

    /// <summary>Settings of the kinds the effects carry, with their headings, gaps, ranges and commands.</summary>
    private sealed class Showpiece : Component
    {
        [InspectorHeading("ToneMapping")]
        public float PostExposure = 1.2f;

        /// <summary>
        /// Starts at 0.2, far enough from the 0.75 clicked for a slider that did not move to be
        /// noticed.
        /// </summary>
        [ValueRange(0, 1)]
        public float Disaturate = 0.2f;

        [ValueRange(-1, 1)]
        public float Min = -0.05f;

        [InspectorHeading("Flares")]
        [InspectorGap(15)]
        public bool Flares = false;

        [ValueRange(1, 64)]
        public int QualityFlares = 16;

        [ValueRange(0, 20)]
        public float FlareIntensity = 25;

        [InspectorGap(40)]
        public bool OnLayer2Flares = true;

        [InspectorHeading("Vignette")]
        [InspectorGap(10)]
        [ValueRange(0, 2)]
        public float VignetteIntensity = 0.5f;

        public Rgba color = new(255, 200, 120);

        public Vector3 offset = new(0, 1.5f, -2);

        public SceneObject? target;

        public float[] weights = [0.25f, 0.5f, 1];

        [InspectorHidden]
        public Matrix4x4 m = Matrix4x4.Identity;

        /// <summary>
        /// Counts the runs of Setup, so that a click handled twice, on press and again on release,
        /// would show as 2.
        /// </summary>
        public int Runs { get; private set; }

        [InspectorCommand("Setup")]
        public void Setup() => Runs++;

        [InspectorCommand("CaptureEnvironment")]
        public void CaptureEnvironment() => m = Matrix4x4.CreateScale(2);

        [InspectorCommand("ApplyNumericParameters")]
        public void ApplyNumericParameters() => color = new Rgba(0, 0, 0);
    }
}
