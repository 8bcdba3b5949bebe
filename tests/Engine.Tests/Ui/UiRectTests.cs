/*
 * Tests how UI rectangles are worked out, from the canvas down to single elements. The canvas
 * turns the screen and reference sizes into a scale and a size in canvas units; elements are
 * placed in those units by anchors, pivot, position and size delta, and the scale then gives
 * screen pixels. Each test sets a screen size on a HeadlessHost, builds the tree with UiTestScene
 * and compares CanvasRect or ScreenRect with values worked out by hand.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class UiRectTests
{
    /// <summary>
    /// A match of 0 takes the width ratio, 1 the height ratio, and values between blend them by
    /// powers. In the last row the ratios are 800/400 = 2 and 800/200 = 4, and halfway gives the
    /// square root of 8, about 2.828, not the plain average 3. The canvas size is the screen
    /// divided by the scale: 800 / 2.828 = 282.84.
    /// </summary>
    [Theory]
    // screen, reference, match: the canvas's scale and its size in canvas units.
    [InlineData(1280, 720, 1920, 1080, 0.5f, 2f / 3, 1920, 1080)]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f, 1920, 1080)]
    [InlineData(1280, 1024, 1920, 1080, 0f, 2f / 3, 1920, 1536)]
    [InlineData(1280, 1024, 1920, 1080, 1f, 1024f / 1080, 1350, 1080)]
    [InlineData(800, 800, 400, 200, 0.5f, 2.828427f, 282.8427f, 282.8427f)]
    public void Canvas_scales_the_reference_resolution_to_the_screen(
        int screenWidth, int screenHeight, float refWidth, float refHeight, float match, float scale, float width, float height)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var canvas = UiTestScene.Canvas(refWidth, refHeight, match);

        Assert.Equal(scale, canvas.Scale, 3);
        Assert.Equal(width, canvas.Size.X, 1);
        Assert.Equal(height, canvas.Size.Y, 1);
        Assert.Equal(canvas.Size, canvas.Rect.SizeDelta);
        // Scaling the canvas size back up must give the whole screen again.
        Assert.Equal(screenWidth, canvas.Rect.ScreenRect.Width, 2);
        Assert.Equal(screenHeight, canvas.Rect.ScreenRect.Height, 2);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios. For 720 x 1280 they are 0.375 and 1.185, so
    /// 0.375 is used and the height grows to 1280 / 0.375 = 3413.3 units.
    /// </summary>
    [Theory]
    // Narrower screens match the width, wider ones the height: the reference rectangle always fits.
    [InlineData(1280, 720, 2f / 3, 1920, 1080)]
    [InlineData(720, 1280, 0.375f, 1920, 3413.3f)]
    [InlineData(1024, 768, 1024f / 1920, 1920, 1440)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    [InlineData(64, 64, 64f / 1920, 1920, 1920)]
    public void The_fit_reference_rule_keeps_the_whole_reference_on_every_screen(int screenWidth, int screenHeight, float scale, float width, float height)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var canvas = UiTestScene.Canvas(1920, 1080, 0.5f);
        // The match of 0.5 passed above must have no effect under this rule; blending would give
        // about 0.667 for the 720 x 1280 screen.
        canvas.ScaleRule = CanvasScaleRule.FitReference;

        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(width, canvas.Size.X, 1);
        Assert.Equal(height, canvas.Size.Y, 1);
    }

    [Fact]
    public void Element_rectangles_follow_anchors_pivot_and_size_and_scale_to_screen_pixels()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = UiTestScene.Canvas();

        // Centred, anchors in one point: the size delta is the size.
        var centred = UiTestScene.Element<Panel>(canvas, "centred", new Vector2(30, -60), new Vector2(300, 120));
        // The canvas centre is 960, 540. Half the size is taken off and the position added; y
        // points down, so -60 moves the panel up, to 420.
        Assert.Equal(new RectArea(960 - 150 + 30, 540 - 60 - 60, 300, 120), centred.Rect.CanvasRect);
        // The canvas scale is 2/3, so 840, 420 becomes 560, 280 and 300 x 120 becomes 200 x 80.
        Assert.Equal(new RectArea(560, 280, 200, 80), Round(centred.Rect.ScreenRect));

        // Stretched over the parent, inset 10 on each side.
        var inset = UiTestScene.Element<Panel>(centred, "inset", Vector2.Zero, new Vector2(-20, -20));
        inset.Rect.AnchorMin = Vector2.Zero;
        inset.Rect.AnchorMax = Vector2.One;
        // With anchors at opposite corners the size delta is added to the parent's size: 300 - 20
        // = 280. The centred pivot splits the difference evenly, 10 on each side.
        Assert.Equal(new RectArea(850, 430, 280, 100), inset.Rect.CanvasRect);

        // Bottom-right corner, pivot at the element's own bottom-right.
        var corner = UiTestScene.Element<Panel>(canvas, "corner", new Vector2(-15, -15), new Vector2(90, 30));
        corner.Rect.AnchorAt(Vector2.One);
        corner.Rect.Pivot = Vector2.One;
        // The right edge lies at 1920 - 15 = 1905 and the left one 90 before it, at 1815;
        // downwards, 1080 - 15 - 30 = 1035.
        Assert.Equal(new RectArea(1815, 1035, 90, 30), corner.Rect.CanvasRect);

        // An object without a rectangle in between passes its parent's through.
        var plain = UiTestScene.Child(centred.SceneObject, "plain");
        var deep = UiTestScene.Element<Panel>(plain, "deep", Vector2.Zero, new Vector2(10, 10));
        deep.Rect.AnchorAt(Vector2.Zero);
        deep.Rect.Pivot = Vector2.Zero;
        // This is the top-left corner of "centred", not of the canvas.
        Assert.Equal(new RectArea(840, 420, 10, 10), deep.Rect.CanvasRect);
    }

    [Fact]
    public void Canvas_follows_a_screen_resize_at_the_next_frame()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        // Matching the width alone keeps the scale at 1920 / 1920 = 1, so the extra height shows
        // up only as a canvas of 1200 units.
        var canvas = UiTestScene.Canvas(matchHeight: 0);
        var button = UiTestScene.Element<PushButton>(canvas, "button", Vector2.Zero, new Vector2(192, 108));

        host.Context.App.ScreenWidth = 1920;
        host.Context.App.ScreenHeight = 1200;
        host.Step();

        Assert.Equal(1f, canvas.Scale, 4);
        Assert.Equal(new Vector2(1920, 1200), canvas.Size);
        // Still centred on the new screen: (1920 - 192) / 2 = 864 and (1200 - 108) / 2 = 546.
        Assert.Equal(new RectArea(864, 546, 192, 108), button.Rect.ScreenRect);
    }

    [Fact]
    public void Element_without_a_canvas_above_raises_naming_it()
    {
        using var host = new HeadlessHost();
        var loose = new SceneObject("loose").AddComponent<Panel>();

        var error = Assert.Throws<InvalidOperationException>(() => loose.Rect.ScreenRect);
        Assert.Contains("'loose'", error.Message, StringComparison.Ordinal);
        // Asking for the canvas gives null instead of raising, so code can check before it reads a
        // rectangle.
        Assert.Null(loose.Rect.Canvas);
    }

    /// <summary>
    /// Scaling by 2/3 leaves small float errors, which exact comparison of rectangles would not
    /// forgive.
    /// </summary>
    private static RectArea Round(RectArea r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
