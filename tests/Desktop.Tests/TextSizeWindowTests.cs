/*
 * Checks glyph atlases and drawn labels over a range of text sizes. Both tests pass a
 * scene-building callback to RunWindow, which runs a hidden window to its end and asserts a clean
 * exit code. The callbacks leave their results in captured locals, which are examined after the
 * window has closed. The atlas test does its work inside the callback, while the host is running;
 * the label test counts lit pixels in the screenshot.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>Text at every pixel size the renderer draws, in a real (hidden) window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TextSizeWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// With the spacing used below, the sizes sum to 399, so the stack ends at 8 + 399 * 1.4 + 11 *
    /// 4 = 610.6 and fits the 720 high window. Added sizes must keep it there.
    /// </summary>
    private static readonly float[] LabelSizes = [4, 6, 9, 13, 18, 24, 31, 38, 44, 52, 64, 96];

    [Fact]
    public void The_glyph_atlas_of_printable_ascii_and_the_start_texts_loads_at_every_pixel_size()
    {
        Assert.NotNull(display.Display);
        var failures = new List<string>();
        // The range holds 95 characters, from the space at 0x20 to the tilde at 0x7E.
        var sample = "Gildmere " + string.Concat(Enumerable.Range(0x20, 0x5F).Select(c => (char)c)) + "ネットワークでエラーが発生しました。リソース修復ログのエスカレーション確認キャンセル";
        // Stays negative if the callback never runs, which the check after the run then catches.
        var expected = -1;
        RunWindow(320, 180, () =>
        {
            using var font = TextFont.Load(TextFont.DefaultPath);
            // The atlas should hold one glyph per distinct code point, so repeats count once:
            // "Gildmere " adds nothing to the ASCII range.
            expected = sample.EnumerateRunes().Select(r => r.Value).Distinct().Count();
            for (var size = TextFont.MinPixelSize; size <= TextFont.MaxPixelSize; size++)
            {
                // Caught per size, so that one bad size is noted and the rest are still tried.
                try
                {
                    font.Prepare(size, sample);
                    if (font.AtlasGlyphCount(size) != expected)
                    {
                        failures.Add($"{size} px: {font.AtlasGlyphCount(size)} glyphs");
                    }
                }
                catch (InvalidOperationException e)
                {
                    failures.Add($"{size} px: {e.Message}");
                }
            }
        });

        // ASCII gives only 95, so this also proves that the Japanese characters were counted.
        Assert.True(expected > 100);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_label_at_each_of_a_dozen_sizes_draws_inside_its_rectangle_even_after_one_that_fails()
    {
        Assert.NotNull(display.Display);
        var screenshot = Path.Combine(AppContext.BaseDirectory, "text-sizes.png");
        File.Delete(screenshot);
        var labels = new List<TextLabel>();
        var log = new List<string>();
        RunWindow(1280, 720, screenshot: screenshot, frames: 5, build: () =>
        {
            Log.MessageLogged += (text, _, level) => log.Add(level + " " + text);
            var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
            canvas.ReferenceSize = new Vector2(1280, 720);
            // The first element's picture cannot be decoded; the labels after it are still drawn.
            UiElement.CreateChild<Panel>(canvas.SceneObject, "Broken", new Vector2(-600, -330), new Vector2(20, 20)).Texture = Broken();
            var y = 8f;
            foreach (var size in LabelSizes)
            {
                var label = UiElement.CreateChild<TextLabel>(canvas.SceneObject, $"Label{size}", Vector2.Zero, new Vector2(1200, size * 1.4f));
                // With anchor and pivot both at zero, the position is the offset from the canvas's
                // corner to the same corner of the label, which makes stacking simple: the 4 px
                // label at 8 takes 5.6, and with a gap of 4 the next starts at 17.6.
                label.Rect.AnchorAt(Vector2.Zero);
                label.Rect.Pivot = Vector2.Zero;
                label.Rect.AnchoredPosition = new Vector2(40, y);
                label.FontSize = size;
                label.Wrap = false;
                label.Text = "Gildmere 1.0 確認 ダウンロード";
                labels.Add(label);
                y += size * 1.4f + 4;
            }
        });

        var image = ScreenImage.Load(screenshot);
        foreach (var label in labels)
        {
            var r = label.Rect.CanvasRect;
            // The bottom is rounded up because the heights are fractional and the last, partly
            // covered row belongs to the label. The number of lit pixels required grows with the
            // font size, from 4 to 96.
            var lit = image.Count((int)r.X, (int)r.Y, (int)r.Right, (int)MathF.Ceiling(r.Bottom), c => ScreenImage.Luminance(c) > 100);
            Assert.True(lit >= label.FontSize, $"the {label.FontSize} px label left {lit} lit pixels");
        }
        // Five frames are drawn but one message is expected, so the failure must not be logged
        // anew on each frame.
        Assert.Single(log, l => l.Contains("'Broken' could not be drawn", StringComparison.Ordinal));
    }

    // A PNG whose header is sound and whose data is not: the engine takes it, the backend cannot decode it.
    private static PixelTexture Broken()
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 8, 0, 0, 0, 8, 8, 6, 0, 0, 0, 1, 2, 3, 4];
        return PixelTexture.FromPng(png, "damaged.png");
    }

    private static void RunWindow(int width, int height, Action build, string? screenshot = null, int frames = 1)
    {
        var data = Path.Combine(Path.GetTempPath(), "gildmere-text-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new EngineOptions { PersistentDataPath = data, WriteLogFile = false, StartupAssemblies = [], BuildFirstScene = build };
            var code = new RaylibHost(options, new WindowOptions { Width = width, Height = height, Hidden = true, Frames = frames, ScreenshotPath = screenshot }).Run();
            Assert.Equal(0, code);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
