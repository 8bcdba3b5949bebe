using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>The sample canvas drawn in a real (hidden) window and read back by pixels.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SampleCanvasWindowTests(VirtualDisplay display)
{
    [Fact]
    public void A_japanese_label_draws_inside_its_rectangle_and_a_half_full_slider_fills_half_its_bar()
    {
        Assert.NotNull(display.Display);
        var screenshot = Path.Combine(AppContext.BaseDirectory, "ui-sample.png");
        File.Delete(screenshot);
        SampleScene? scene = null;
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            PersistentDataPath = data,
            WriteLogFile = false,
            StartupAssemblies = [],
            BuildFirstScene = () => scene = SampleScene.Build(),
        };
        try
        {
            var code = new RaylibHost(options, new WindowOptions { Width = 1280, Height = 720, Hidden = true, Frames = 5, ScreenshotPath = screenshot }).Run();
            Assert.Equal(0, code);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.Equal(50f, scene!.Progress.Value);

        // Text: bright pixels inside the caption's rectangle, some fully bright (crisp, not smeared), none just above it.
        var (cx0, cy0, cx1, cy1) = Box(scene.Caption.Rect.CanvasRect);
        var bright = image.Count(cx0, cy0, cx1, cy1, c => ScreenImage.Luminance(c) > 128);
        var solid = image.Count(cx0, cy0, cx1, cy1, c => ScreenImage.Near(c, SampleScene.CaptionColor, 16));
        Assert.InRange(bright, 400, (cx1 - cx0) * (cy1 - cy0) / 2);
        Assert.True(solid > 100, $"only {solid} pixels of the caption reach its colour");
        Assert.Equal(0, image.Count(cx0, cy0 - 40, cx1, cy0 - 2, c => ScreenImage.Luminance(c) > 128));

        // Slider at 50 %: the fill covers the left half of the bar's middle row, the track the right half.
        var (bx0, by0, bx1, by1) = Box(scene.Progress.Rect.CanvasRect);
        var row = (by0 + by1) / 2;
        var fill = scene.Progress.FillColor;
        var track = scene.Progress.TrackColor;
        var width = bx1 - bx0;
        Assert.InRange(image.Count(bx0, row, bx1, row + 1, c => ScreenImage.Near(c, fill)), width / 2 - 2, width / 2 + 2);
        Assert.InRange(image.Count(bx0, row, bx1, row + 1, c => ScreenImage.Near(c, track)), width / 2 - 2, width / 2 + 2);
    }

    // The sample's reference size equals the window, so canvas units are pixels.
    private static (int, int, int, int) Box(RectArea r) =>
        ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));
}
