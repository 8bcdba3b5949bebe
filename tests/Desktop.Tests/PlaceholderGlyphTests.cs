/*
 * Renders two labels in a hidden raylib window, one holding an emoji and one a katakana character,
 * and judges them by the pixels of the saved screenshot. The scene callback stores the labels in
 * captured locals, so their rectangles can be read only once the host has run it. Both labels must
 * leave enough lit pixels, and the emoji's must also be dark in the middle.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class PlaceholderGlyphTests(VirtualDisplay display)
{
    [Fact]
    public void Character_without_a_glyph_draws_as_a_box_and_known_ones_draw_as_text()
    {
        Assert.NotNull(display.Display);
        var screenshot = Path.Combine(AppContext.BaseDirectory, "ui-placeholder.png");
        // An old picture is removed first, so that it cannot pass for this run's; File.Delete
        // accepts a missing file.
        File.Delete(screenshot);
        TextLabel? missing = null;
        TextLabel? known = null;
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            PersistentDataPath = data,
            WriteLogFile = false,
            StartupAssemblies = [],
            BuildFirstScene = () =>
            {
                var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
                // The reference size equals the window's, so CanvasRect values serve below as
                // pixel coordinates. The labels are 120 wide with positions 200 apart, which
                // leaves 80 units between them: neither can light the other's rectangle.
                canvas.ReferenceSize = new Vector2(640, 360);
                missing = Label(canvas, "\U0001F600", new Vector2(-100, 0));
                known = Label(canvas, "ネ", new Vector2(100, 0));
            },
        };
        try
        {
            var code = new RaylibHost(options, new WindowOptions { Width = 640, Height = 360, Hidden = true, Frames = 3, ScreenshotPath = screenshot }).Run();
            Assert.Equal(0, code);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        foreach (var (label, what) in new[] { (missing!, "placeholder"), (known!, "glyph") })
        {
            var r = label.Rect.CanvasRect;
            var lit = image.Count((int)r.X, (int)r.Y, (int)r.Right, (int)r.Bottom, c => ScreenImage.Luminance(c) > 128);
            Assert.True(lit > 60, $"the {what} left only {lit} lit pixels");
        }
        // A box is an outline: its middle stays dark.
        var centre = missing!.Rect.CanvasRect.Center;
        Assert.True(ScreenImage.Luminance(image[(int)centre.X, (int)centre.Y]) < 60);
    }

    private static TextLabel Label(UiCanvas canvas, string text, Vector2 position)
    {
        var obj = new SceneObject(text);
        obj.Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var label = obj.AddComponent<TextLabel>();
        label.Rect.AnchoredPosition = position;
        label.Rect.SizeDelta = new Vector2(120, 120);
        label.FontSize = 96;
        label.Text = text;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }
}
