/*
 * Draws the diamond gem and the mirror with real OpenGL and judges the result by its pixels. Each
 * test runs inside window.Run, which hands it a host; it builds a scene, steps the host and reads
 * a texture back with Gpu.ReadPixels. The first test compares whole frames that differ in one
 * setting, the second looks up single pixels at projected world points, and the third reads the
 * cube map that GemScene.Build captured. The pixels are also saved as named images, so a failure
 * can be looked at.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib.Tests;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>The gem and the mirror drawn by OpenGL (Mesa's software renderer under a virtual display), read back by pixels.</summary>
[Collection(GlCollection.Name)]
public sealed class GemDrawingTests(GlWindow window)
{
    /// <summary>
    /// Difference indexes its pixels with this width, so the frames given to it must come from a
    /// scene built at this size.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Changes to the scene take effect in the pixels only through host.Step, so each change needs
    /// its own call.
    /// </summary>
    private static ColorF[] Frame(HeadlessHost host, GemScene scene, string? shot = null)
    {
        host.Step();
        var pixels = Gpu.ReadPixels(scene.Target);
        if (shot != null)
        {
            GlWindow.Save(shot, pixels, scene.Target.Width, scene.Target.Height);
        }
        return pixels;
    }

    // Mean difference of the colour channels over the disc of the given radius around a screen point.
    private static (float Mean, float Changed) Difference(ColorF[] a, ColorF[] b, Vector3 centre, float radius)
    {
        var sum = 0f;
        var changed = 0;
        var count = 0;
        for (var y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
        {
            for (var x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                // Corners of the square outside the disc and points off the screen are skipped
                // before the arrays are indexed; a negative x would otherwise read from the row
                // above.
                if ((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y) > radius * radius || x < 0 || y < 0 || x >= Width || y >= Height)
                {
                    continue;
                }
                var (p, q) = (a[y * Width + x], b[y * Width + x]);
                // The average of three channels: a pixel that differs by 0.6 in red alone gives
                // 0.2 and counts as changed, since that is above 0.1.
                var d = (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B)) / 3;
                sum += d;
                changed += d > 0.1f ? 1 : 0;
                count++;
            }
        }
        // A disc wholly off the screen leaves count at 0 and yields NaN. The callers' comparisons
        // are then false, so their assertions fail instead of passing on nothing.
        return (sum / count, (float)changed / count);
    }

    // Where the mirror shows a world point: its image in the floor plane (the mirror lifts its plane by the clip offset).
    private static Vector3 MirrorImage(GemScene scene, Vector3 point)
    {
        // Reflecting a height y in a plane at height h gives 2h - y; X and Z stay the same.
        var height = scene.Mirror.Transform.Position.Y + scene.Mirror.__ClipPlaneOffset;
        return scene.Camera.WorldToScreenPoint(point with { Y = 2 * height - point.Y });
    }

    [Fact]
    public void The_gem_bends_the_room_it_stands_in_and_the_mirror_shows_it_where_its_mirror_image_stands()
    {
        window.Run((host, _) =>
        {
            var scene = GemScene.Build(Width, Height);
            var gem = scene.Gem;
            var refracted = Frame(host, scene, "gem-on-mirror");

            // The gem's middle, seen straight through without refraction or inner bounces, against the real gem.
            var centre = scene.Camera.WorldToScreenPoint(gem.Transform.Position);
            // Kept so the gem can be put back before the mirror is tested: the refracted frame
            // serves again there, and must differ from the new one in the mirror only.
            var straight = (gem.RefractiveIndex, gem.MaxReflection, gem.ColorIntensity);
            (gem.RefractiveIndex, gem.MaxReflection, gem.ColorIntensity) = (1, 0, 1);
            var clear = Frame(host, scene, "gem-without-refraction");
            (gem.RefractiveIndex, gem.MaxReflection, gem.ColorIntensity) = straight;
            // Both limits must be passed. The mean alone could come from a few very bright pixels,
            // the share alone from many slight changes.
            var (mean, changed) = Difference(refracted, clear, centre, 40);
            Assert.True(mean > 0.12f && changed > 0.4f, $"refraction changed the gem's middle by {mean:0.000} on average, {changed:P0} of its pixels");

            // Without the gems' reflection, the mirror below the gem shows the room only.
            var image = MirrorImage(scene, gem.Transform.Position);
            // Screen Y grows downwards. The image must lie at least 40 pixels below the gem's
            // middle and still on the screen, or the comparison would look at the wrong place.
            Assert.InRange(image.Y, centre.Y + 40, Height - 1);
            // A mask of 0 selects no layer for the diamond reflection, and -1 has every bit set.
            scene.Mirror.__ReflectDiamondLayers = 0;
            var roomOnly = Frame(host, scene, "mirror-without-gem");
            scene.Mirror.__ReflectDiamondLayers = -1;
            var (reflected, reflectedChanged) = Difference(refracted, roomOnly, image, 25);
            Assert.True(reflected > 0.1f && reflectedChanged > 0.4f, $"the gem's reflection changed the mirror by {reflected:0.000}, {reflectedChanged:P0} of the pixels");
            // A control spot near the lower left corner, at about (154, 648). Almost no change
            // there shows that the difference is local to the gem's image and not a shift of the
            // whole mirror.
            var (elsewhere, _) = Difference(refracted, roomOnly, new Vector3(Width * 0.12f, Height * 0.9f, 0), 25);
            Assert.True(elsewhere < 0.01f, $"far from the gem's image the mirror changed by {elsewhere:0.000}");
        });
    }

    [Fact]
    public void A_mirror_shows_a_box_at_its_mirror_image_and_nothing_from_below_the_mirror()
    {
        window.Run((host, _) =>
        {
            // The test adds no light of its own, so the white ambient light has to bring out the
            // boxes' colours.
            Lighting.Ambient = ColorF.White;
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(0.4f, 0.6f, 0.3f);
            box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            box.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            var red = new Material(Shader.Find("Lit"));
            red.SetColor("_Color", new ColorF(1, 0.1f, 0.1f));
            box.AddComponent<MeshRenderer>().SharedMaterial = red;
            // Below the mirror, where only the oblique clip keeps it out of the reflection.
            var below = new SceneObject("below");
            // Mirrored in the plane at 0.07, this box would stand at 0.74, right by the red one,
            // if the reflection did not clip it.
            below.Transform.Position = new Vector3(0.4f, -0.6f, 0.3f);
            below.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            below.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            var green = new Material(Shader.Find("Lit"));
            green.SetColor("_Color", new ColorF(0.1f, 1, 0.1f));
            below.AddComponent<MeshRenderer>().SharedMaterial = green;

            var floor = new SceneObject("mirror") { Layer = GemScene.MirrorLayer };
            floor.Transform.LocalScale = new Vector3(6, 1, 6);
            floor.AddComponent<MeshFilter>().Mesh = Mesh.Plane();
            var surface = new Material(EffectShaders.Find("mirror.shader"));
            // The grey halves what the mirror shows, which is where the expected red of 0.5 below
            // comes from.
            surface.SetColor("_Color", new ColorF(0.5f, 0.5f, 0.5f));
            floor.AddComponent<MeshRenderer>().SharedMaterial = surface;
            var mirror = floor.AddComponent<MirrorReflection>();
            mirror._TextureSize = 256;
            mirror.ClearFlags = CameraClear.SolidColor;

            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.TargetTexture = new RenderTexture(320, 240, 24);
            camera.ClearMode = CameraClear.SolidColor;
            camera.BackgroundColor = new ColorF(0, 0, 1, 1);
            camera.Transform.Position = new Vector3(0, 2.5f, -3.5f);
            // Looks from the camera's position towards (0, 0, 0.5), which keeps the box and the
            // floor in front of it in view.
            camera.Transform.Forward = new Vector3(0, 0, 0.5f) - camera.Transform.Position;

            host.Step();
            var pixels = Gpu.ReadPixels(camera.TargetTexture);
            GlWindow.Save("mirror-box", pixels, 320, 240);
            // Cuts the screen point down to a whole pixel. The row length is that of the 320x240
            // target, and the point must lie on the screen.
            ColorF At(Vector3 screen) => pixels[(int)screen.Y * 320 + (int)screen.X];

            // The box itself, and its image below the mirror plane (lifted by the clip offset) at half brightness.
            var top = At(camera.WorldToScreenPoint(box.Transform.Position));
            Assert.True(top.R > 0.9f && top.G < 0.2f, $"the box shows as {top}");
            // The box's middle at 0.6 has its image at 2 * 0.07 - 0.6 = -0.46.
            var image = camera.WorldToScreenPoint(new Vector3(0.4f, 2 * 0.07f - 0.6f, 0.3f));
            var reflected = At(image);
            // Red 1 times the surface's 0.5 gives 0.5, and green 0.1 gives 0.05, which stays under
            // the limit of 0.1.
            Assert.True(MathF.Abs(reflected.R - 0.5f) < 0.03f && reflected.G < 0.1f, $"the box's image shows as {reflected} at {image}");
            // The green box under the floor is hidden by the floor and clipped out of the reflection: no green anywhere.
            Assert.DoesNotContain(pixels, c => c.G > 0.3f && c.R < 0.3f);
        });
    }

    [Fact]
    public void The_captured_environment_holds_the_room_around_the_gem_face_by_face()
    {
        window.Run((host, _) =>
        {
            // Build captures the environment itself, so no host.Step is needed. The face size of
            // 64 is built into the pixel indices below.
            var scene = GemScene.Build(64, 36, reflectionSize: 64, environmentSize: 64);
            var cube = Assert.IsType<CubeMap>(scene.Gem.environment);
            // Pillar 0 (red) stands on +X, pillar 3 (yellow-green) on +Z, pillar 6 (cyan) on −X; the sky is bluer above.
            foreach (var (face, hue) in new[] { (CubeFace.PositiveX, 0f), (CubeFace.PositiveZ, 0.25f), (CubeFace.NegativeX, 0.5f) })
            {
                var pixels = Gpu.ReadPixels(cube, face);
                GlWindow.Save("environment-" + face, pixels, 64, 64);
                var middle = pixels[32 * 64 + 32].ToVector();
                var expected = GemScene.Hue(hue).ToVector();
                // The cosine between the two colours ignores brightness, so light and shade on a
                // pillar do not count, only its hue. Alpha is left out.
                var likeness = Vector3.Dot(Vector3.Normalize(new Vector3(middle.X, middle.Y, middle.Z)), Vector3.Normalize(new Vector3(expected.X, expected.Y, expected.Z)));
                Assert.True(likeness > 0.95f, $"face {face} shows {pixels[32 * 64 + 32]} in its middle, expected the hue of {GemScene.Hue(hue)}");
                // Two pixels in column 2, near the face's edge, in rows 2 and 61. The upper one
                // must be clearly bluer, so a face stored upside down fails too.
                var (above, below) = (pixels[2 * 64 + 2], pixels[61 * 64 + 2]);
                Assert.True(above.B > below.B + 0.15f, $"face {face}: {above} at the top and {below} at the bottom");
            }
        });
    }
}
