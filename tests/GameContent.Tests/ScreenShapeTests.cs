using Core.Showcase;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Ui;

namespace Gildmere.GameContent.Tests;

// The showcase on a phone held upright and back on a wide window: the hints stay whole and apart, and every scene's
// camera sees as far to the sides as it is framed to on a wide screen.
public sealed class ScreenShapeTests : IDisposable
{
    private readonly ShowcaseHost _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(800, 1200, false)]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void The_hints_stay_on_screen_apart_and_each_camera_keeps_its_framed_width(int width, int height, bool sideBySide)
    {
        var director = ShowcaseDirector.Open(ShowcaseScenes.All());
        _run.Host.Context.App.ScreenWidth = width;
        _run.Host.Context.App.ScreenHeight = height;
        _run.Host.Step(2);

        var hints = Box(director.Hints.Scene);
        var status = Box(director.Hints.Player);
        foreach (var box in new[] { hints, status })
        {
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Bottom <= height, $"{box} on a screen of {width} x {height}");
        }
        Assert.True(sideBySide ? status.X >= hints.Right : status.Y >= hints.Bottom, $"hints {hints}, status {status}");

        foreach (var scene in ShowcaseScenes.All())
        {
            _run.Host.PressKey(scene.Key);
            _run.Host.Step();
            var camera = Camera.Main!;
            var framed = camera.GetComponent<ViewFit>()!.FieldOfView;
            var aspect = width / (float)height;
            // Half the view's width at a distance of 1: the wide screen's at the framed field, or more.
            var sides = MathF.Tan(camera.FieldOfView * MathF.PI / 360) * aspect;
            var wide = MathF.Tan(framed * MathF.PI / 360) * 16 / 9f;
            Assert.Equal(aspect < 16 / 9f ? wide : MathF.Tan(framed * MathF.PI / 360) * aspect, sides, 3);
            Assert.Equal(aspect, camera.Aspect, 3);
        }
    }

    // A label's box: the parent of its text line.
    private static RectArea Box(TextLabel line) => line.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
}
