/*
 * Checks where the UI lands on the screen and how it blends, once over a camera's image and once
 * over the plain background. Both passes use the same backdrop colour, so one set of expected
 * pixels serves for both. The test body runs on the GlWindow thread, and each screen is read back
 * before the next step draws over it.
 */
using System.Numerics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class UiOverlayGlTests(GlWindow window)
{
    [Fact]
    public void The_UI_lands_upright_and_blended_over_a_cameras_image_and_over_the_bare_background_alike()
    {
        // Run blocks until its session is disposed, so the font outlives the host that draws with
        // it.
        using var font = TextFont.Load(TextFont.DefaultPath);
        window.Run((host, device) =>
        {
            var backdrop = new ColorF(0.1f, 0.2f, 0.3f);
            var camera = GlScene.Camera(new Vector3(0, 0, -4), background: backdrop);
            var canvas = new SceneObject("canvas").AddComponent<UiCanvas>();
            // Matching the window's size makes one canvas unit one pixel, so the panel covers x 0
            // to 79 and y 0 to 59.
            canvas.ReferenceSize = new Vector2(GlWindow.Width, GlWindow.Height);
            // Half-transparent orange over the top-left quarter.
            var panel = UiElement.CreateChild<Panel>(canvas.SceneObject, "panel", Vector2.Zero, new Vector2(GlWindow.Width / 2, GlWindow.Height / 2));
            panel.Rect.AnchorAt(Vector2.Zero);
            panel.Rect.Pivot = Vector2.Zero;
            panel.Color = new Rgba(255, 128, 0, 128);
            // Source-over blending by hand: red is 0.502 + 0.1 * 0.498 = 0.552, green about 0.352
            // and blue about 0.149.
            var a = 128 / 255f;
            var blended = new ColorF(1 * a + backdrop.R * (1 - a), 128 / 255f * a + backdrop.G * (1 - a), backdrop.B * (1 - a));

            host.Step();
            var overCamera = GlWindow.ReadScreen();
            GlWindow.Save("ui-over-camera", overCamera, GlWindow.Width, GlWindow.Height);

            // With the only camera off, the backdrop has to come from ScreenBackground.
            camera.Enabled = false;
            host.Context.RenderSystem.ScreenBackground = backdrop;
            host.Step();
            var overBackground = GlWindow.ReadScreen();

            foreach (var screen in new[] { overCamera, overBackground })
            {
                GlScene.Near(blended, GlScene.At(screen, GlWindow.Width, 2, 2), 2.01f / 255);
                // The last pixel inside the panel; the next check takes the first one outside it,
                // which pins the corner exactly. The bottom-left check would find orange if the UI
                // were drawn upside down.
                GlScene.Near(blended, GlScene.At(screen, GlWindow.Width, GlWindow.Width / 2 - 1, GlWindow.Height / 2 - 1), 2.01f / 255);
                GlScene.Near(backdrop, GlScene.At(screen, GlWindow.Width, GlWindow.Width / 2, GlWindow.Height / 2));
                GlScene.Near(backdrop, GlScene.At(screen, GlWindow.Width, GlWindow.Width - 2, 2));
                GlScene.Near(backdrop, GlScene.At(screen, GlWindow.Width, 2, GlWindow.Height - 2));
            }
        }, new RaylibUiResources(font));
    }
}
