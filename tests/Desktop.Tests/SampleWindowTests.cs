using System.Diagnostics;
using Gildmere.Engine;

namespace Gildmere.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class SampleWindowTests(VirtualDisplay display)
{
    [Fact]
    public async Task Desktop_window_draws_the_japanese_caption_and_the_half_full_bar()
    {
        var screenshot = Path.Combine(AppContext.BaseDirectory, "ui-sample.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await RunDesktop(display.Display, "--frames", "5", "--screenshot", screenshot, "--data-dir", data, "--width", "1280", "--height", "720");
            Assert.True(code == 0, $"the desktop host ended with {code}:\n{output}");
            var log = await File.ReadAllTextAsync(Path.Combine(data, "Player.log"));
            Assert.DoesNotContain("Exception:", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var (caption, bar) = SampleRects();

        // Text: bright pixels inside the caption's rectangle, some fully bright (crisp, not smeared), none just outside.
        var (cx0, cy0, cx1, cy1) = caption;
        var bright = image.Count(cx0, cy0, cx1, cy1, c => ScreenImage.Luminance(c) > 128);
        var solid = image.Count(cx0, cy0, cx1, cy1, c => ScreenImage.Near(c, SampleScene.CaptionColor, 16));
        Assert.InRange(bright, 400, (cx1 - cx0) * (cy1 - cy0) / 2);
        Assert.True(solid > 100, $"only {solid} pixels of the caption reach its colour");
        Assert.Equal(0, image.Count(cx0, cy0 - 40, cx1, cy0 - 2, c => ScreenImage.Luminance(c) > 128));
        Assert.True(ScreenImage.Near(image[cx0 + 2, cy0 + 2], SampleScene.Background));

        // Slider at 50 %: the fill covers the left half of the bar's middle row, the track the right half.
        var (bx0, by0, bx1, by1) = bar;
        var row = (by0 + by1) / 2;
        var fillColor = new ValueSlider().FillColor;
        var trackColor = new ValueSlider().TrackColor;
        var filled = image.Count(bx0, row, bx1, row + 1, c => ScreenImage.Near(c, fillColor));
        var track = image.Count(bx0, row, bx1, row + 1, c => ScreenImage.Near(c, trackColor));
        var width = bx1 - bx0;
        Assert.InRange(filled, width / 2 - 2, width / 2 + 2);
        Assert.InRange(track, width / 2 - 2, width / 2 + 2);
        Assert.True(ScreenImage.Near(image[bx0 + width / 4, row], fillColor));
        Assert.True(ScreenImage.Near(image[bx0 + width * 3 / 4, row], trackColor));
    }

    // The sample's layout worked out by the headless engine for the same screen.
    private static ((int, int, int, int) Caption, (int, int, int, int) Bar) SampleRects()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720, WriteLogFile = false });
        var scene = SampleScene.Build();
        static (int, int, int, int) Box(RectArea r) =>
            ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));
        return (Box(scene.Caption.Rect.ScreenRect), Box(scene.Progress.Rect.ScreenRect));
    }

    private static async Task<(int Code, string Output)> RunDesktop(string displayName, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gildmere.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = displayName;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}
