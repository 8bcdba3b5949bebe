/*
 * Renders the flare effects on a real graphics device and judges the pixels read back. Both tests
 * build the same scene, take one image with flares off and one with flares on, and pass them to
 * shared checks. The first check recomputes the tonemap and vignette on the CPU for a few
 * background pixels, and the second compares brightness around each cube between the two images.
 * The render feature and the camera effect differ in how many frames they need before flares show.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib.Tests;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>
/// The flare effects on the OpenGL device under Xvfb: small white cubes on a flat background, rendered into a
/// 640 × 360 target with flares at Q = 8 and read back. Screenshots go to GILDMERE_TEST_SHOTS when it is set.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class FlareGlTests(GlWindow window)
{
    private const int Width = 640;
    private const int Height = 360;
    private static readonly ColorF Background = new(0.25f, 0.3f, 0.35f, 1);
    /// <summary>
    /// The cubes stand well apart and off the middle, away from the background pixels that the
    /// tonemap check samples.
    /// </summary>
    private static readonly Vector3[] Points = [new(-5, 1.5f, 0), new(3, -1.5f, 0), new(1, 3.2f, 0)];

    [Fact]
    public void The_render_feature_glows_around_bright_points_and_darkens_the_corners()
    {
        window.Run((host, _) =>
        {
            var (camera, output) = Scene(host);
            var feature = new TonemapKel { Material_ = FlareAssets.CreateMaterial(), _ComputeShaderCleaning = FlareAssets.LoadCompute(), QualityFlares = 8 };
            Gpu.Pipeline.Add(feature);

            // The composite adds layers made from the frame before: the third frame shows the flares of the second.
            host.Step(3);
            // The baseline is taken with the feature already running, so the later difference
            // comes from the flares and not from the tonemap.
            var plain = Gpu.ReadPixels(output);
            feature.Flares = true;
            feature.OnLayer2Flares = true;
            host.Step(3);
            var flared = Gpu.ReadPixels(output);

            GlWindow.Save("tonemap-feature-flares-off", plain, Width, Height);
            GlWindow.Save("tonemap-feature-flares-on", flared, Width, Height);
            CheckTonemapAndVignette(plain);
            CheckFlares(camera, plain, flared);
        });
    }

    [Fact]
    public void The_camera_effect_glows_around_bright_points_of_the_same_image_and_darkens_the_corners()
    {
        window.Run((host, _) =>
        {
            var (camera, output) = Scene(host);
            var effect = camera.AddComponent<FlaresPostEffect>();
            effect.material = FlareAssets.CreateMaterial();
            effect._ComputeShaderCleaning = FlareAssets.LoadCompute();
            effect.QualityFlares = 8;

            host.Step();
            var plain = Gpu.ReadPixels(output);
            effect.Flares = true;
            effect.OnLayer2Flares = true;
            // One step is enough here, unlike for the render feature, because this effect shows
            // the flares of the image it has just been given.
            host.Step();
            var flared = Gpu.ReadPixels(output);

            GlWindow.Save("camera-effect-flares-off", plain, Width, Height);
            GlWindow.Save("camera-effect-flares-on", flared, Width, Height);
            CheckTonemapAndVignette(plain);
            CheckFlares(camera, plain, flared);
        });
    }

    private static (Camera Camera, RenderTexture Output) Scene(HeadlessHost host)
    {
        host.Context.App.ScreenWidth = Width;
        host.Context.App.ScreenHeight = Height;
        // Full white ambient light makes the white cubes render at full brightness without a lamp,
        // which the flare check relies on when it expects a luma above 0.9.
        Lighting.Ambient = ColorF.White;
        var output = new RenderTexture(Width, Height, 24) { Name = "output" };
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The camera draws into this texture instead of the screen, so the tests can read the
        // finished image back from it.
        camera.TargetTexture = output;
        camera.ClearMode = CameraClear.SolidColor;
        camera.BackgroundColor = Background;
        var white = new Material(Shader.Find("Lit"));
        white.SetColor("_Color", ColorF.White);
        foreach (var point in Points)
        {
            var cube = new SceneObject("point");
            cube.Transform.Position = point;
            cube.Transform.LocalScale = new Vector3(0.35f);
            cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = white;
        }
        return (camera, output);
    }

    // A background pixel comes out as the composite's formulas say with the default settings, the vignette
    // taking half of it at the corners.
    private static void CheckTonemapAndVignette(ColorF[] pixels)
    {
        // Samples the middle, one point in between and three corners, so the vignette is tested at
        // both of its extremes.
        foreach (var (x, y) in new[] { (320, 180), (100, 300), (0, 0), (639, 359), (639, 0) })
        {
            // Adding 0.5 takes the centre of the pixel, where the shader evaluates its
            // coordinates.
            var expected = Composite(Background, (x + 0.5f) / Width, (y + 0.5f) / Height);
            var found = pixels[y * Width + x];
            // Allows two and a half steps of an 8-bit channel for rounding between passes.
            Assert.True(Near(expected, found, 2.5f / 255), $"at ({x}, {y}): expected {expected}, found {found}");
        }
        var centre = pixels[180 * Width + 320];
        var corner = pixels[0];
        // The vignette factor is about 1 in the middle and 0.5 at the corner. The range leaves
        // room for rounding and for pixel centres lying just inside the edge.
        Assert.InRange(corner.G / centre.G, 0.45f, 0.56f);
    }

    // Along the arms of the star beside each point the image is much brighter with flares on; off the arms,
    // on the diagonal, it barely changes.
    private static void CheckFlares(Camera camera, ColorF[] plain, ColorF[] flared)
    {
        foreach (var point in Points)
        {
            var screen = camera.WorldToScreenPoint(point);
            var (px, py) = ((int)screen.X, (int)screen.Y);
            // Flares grow from bright pixels, so this first makes sure that the projected position
            // really hits a cube.
            Assert.True(Luma(plain, px, py) > 0.9f, $"the point at ({px}, {py}) is not white without flares");
            // The offsets lie outside the cube but on the horizontal and vertical arms. A gain
            // there is glow, not the cube itself.
            foreach (var (dx, dy) in new[] { (28, 0), (-28, 0), (0, 24), (0, -24) })
            {
                var gain = Luma(flared, px + dx, py + dy) - Luma(plain, px + dx, py + dy);
                Assert.True(gain > 0.25f, $"no flare arm at ({px + dx}, {py + dy}) beside ({px}, {py}): gain {gain}");
            }
            // This point is farther out and between the arms, so a plain round blur or an overall
            // brightening would fail here even if the arms passed.
            var diagonal = Luma(flared, px + 28, py + 28) - Luma(plain, px + 28, py + 28);
            Assert.True(diagonal < 0.2f, $"the diagonal at ({px + 28}, {py + 28}) gained {diagonal}");
        }
    }

    /// <summary>
    /// Repeats the composite on the CPU, and the order of the steps changes the result: gain,
    /// contrast around 0.5, a blend towards grey, levels, saturation and last the vignette. A grey
    /// of 0.5 becomes 0.6, then 0.605, is unchanged by the blend, and leaves the levels as 0.655 /
    /// 0.95 ≈ 0.689.
    /// </summary>
    private static ColorF Composite(ColorF background, float u, float v)
    {
        var luma = new Vector3(0.299f, 0.587f, 0.114f);
        // The scene colour is rounded to 8 bits first, so the formulas start from the values that
        // the composite reads.
        var c = new Vector3(Quantized(background.R), Quantized(background.G), Quantized(background.B));
        c *= 1.2f;
        c = (c - new Vector3(0.5f)) * 1.05f + new Vector3(0.5f);
        c = Vector3.Lerp(c, new Vector3(Vector3.Dot(c, luma)), 0.2f);
        c = (c - new Vector3(-0.05f)) / (0.9f + 0.05f);
        c = Vector3.Lerp(new Vector3(Vector3.Dot(c, luma)), c, 0.9f);
        var aspect = new Vector2((float)Width / Height, 1);
        // Scaling by the aspect makes the falloff circular in pixels, and dividing by the half
        // diagonal gives d a length of 1 at the corners. The factor there is 1 − 0.5 = 0.5, and it
        // is about 0.88 at the middle of the top edge.
        var d = (new Vector2(u, v) - new Vector2(0.5f)) * aspect / (0.5f * aspect).Length();
        c *= Math.Clamp(1 - 0.5f * Vector2.Dot(d, d), 0, 1);
        // The target cannot hold values outside 0 to 1, so the expected colour is cut off in the
        // same way.
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new ColorF(c.X, c.Y, c.Z, 1);
    }

    /// <summary>
    /// Rounds to the nearest of 256 levels: 0.25 × 255 = 63.75 becomes 64, which is about 0.251.
    /// </summary>
    private static float Quantized(float value) => MathF.Round(value * 255) / 255;

    /// <summary>
    /// Every colour channel has to be within the tolerance by itself, and alpha is not compared.
    /// </summary>
    private static bool Near(ColorF a, ColorF b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    private static float Luma(ColorF[] pixels, int x, int y)
    {
        // Pixels are stored row by row. Clamping lets an offset that passes the border read the
        // nearest edge pixel instead of another row or an index outside the array.
        var c = pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    }
}
