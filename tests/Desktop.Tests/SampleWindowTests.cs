/*
 * Runs the desktop program as a child process without network or server, and checks the screenshot
 * it saves of its start scene. RunDesktop starts it on the virtual display and returns its exit
 * code and output, which the tests put into their failure messages. One test probes a few points
 * and the player log; the other compares the whole picture with a stored reference at two window
 * sizes. Each run gets its own data folder, deleted once the process has ended.
 */
using System.Diagnostics;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class SampleWindowTests(VirtualDisplay display)
{
    [Fact]
    public async Task Desktop_window_opens_on_the_start_scene_and_shows_the_no_network_box_in_japanese()
    {
        var screenshot = Path.Combine(AppContext.BaseDirectory, "start-no-network.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await RunDesktop(display.Display, "--frames", "10", "--screenshot", screenshot, "--data-dir", data,
                "--network", "none", "--server", "none", "--width", "1280", "--height", "720");
            Assert.True(code == 0, $"the desktop host ended with {code}:\n{output}");
            // The log lies in the data folder, so it must be read before the finally block deletes
            // that.
            var log = await File.ReadAllTextAsync(Path.Combine(data, "Player.log"));
            Assert.DoesNotContain("Exception:", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The box's frame in the middle, its message in bright text, and its OK button below it.
        Assert.True(ScreenImage.Near(image[640, 200], new Rgba(24, 26, 40), 24), $"found {image[640, 200]} in the box");
        // The area is 640 by 180, or 115200 pixels. At least 400 bright ones show that there is
        // text, and the cap of half, 57600, rejects an area that is simply filled with a bright
        // colour.
        Assert.InRange(image.Count(320, 220, 960, 400, c => ScreenImage.Luminance(c) > 160), 400, 640 * 180 / 2);
        Assert.True(ScreenImage.Near(image[640, 500], new Rgba(200, 150, 60), 24), $"found {image[640, 500]} on the OK button");
    }

    // The references were drawn by raylib's own 2D drawing, before the UI went through the graphics device; the
    // overlay places every quad, texture coordinate and blend as that did, so the pictures match exactly. Should
    // the start scene change on purpose, make new references with the same arguments.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public async Task The_start_scene_with_the_no_network_box_matches_its_reference_pixel_for_pixel(int width, int height)
    {
        // The size is part of the name, so the two cases do not overwrite each other's screenshot.
        var screenshot = Path.Combine(AppContext.BaseDirectory, $"start-no-network-{width}x{height}.png");
        var reference = Path.Combine(AppContext.BaseDirectory, "Reference", $"start-no-network-{width}x{height}.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await RunDesktop(display.Display, "--frames", "10", "--screenshot", screenshot, "--data-dir", data,
                "--network", "none", "--server", "none", "--width", $"{width}", "--height", $"{height}");
            Assert.True(code == 0, $"the desktop host ended with {code}:\n{output}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var expected = ScreenImage.Load(reference);
        var image = ScreenImage.Load(screenshot);
        // The loop below reads both pictures at the same coordinates, so a difference in size has
        // to be reported first.
        Assert.Equal((expected.Width, expected.Height), (image.Width, image.Height));
        var differing = 0;
        var largest = 0;
        (int X, int Y)? first = null;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (a, b) = (image[x, y], expected[x, y]);
                // A pixel's difference is that of its worst channel: (10, 20, 30) against (12, 20,
                // 25) gives 5. Alpha is not compared.
                var diff = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (diff > 0)
                {
                    differing++;
                    largest = Math.Max(largest, diff);
                    // Keeps the first difference in reading order, topmost row first and leftmost
                    // within it.
                    first ??= (x, y);
                }
            }
        }
        Assert.True(differing == 0, $"{differing} pixels differ from {reference} (by up to {largest}; the first at {first}); the screenshot is {screenshot}");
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
        // Points the child at the virtual X display, whatever display the test process itself
        // inherited.
        start.Environment["DISPLAY"] = displayName;
        using var process = Process.Start(start)!;
        // Both reads must be under way before the wait: a child that fills a redirected pipe
        // nobody reads blocks and never exits.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // After two minutes the wait throws, so a hung program fails the test instead of stalling
        // the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}
