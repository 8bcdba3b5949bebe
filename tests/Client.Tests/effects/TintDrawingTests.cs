/*
 * Renders the tint through a GL window and judges it by the pixels read back. Both tests run
 * inside window.Run, point a camera at a RenderTexture, step the host and read that texture with
 * Gpu.ReadPixels. The first compares a flat background with a product worked out by hand, and the
 * second compares a lit scene with its own untinted frame. Both allow just over one 8-bit level of
 * difference per channel.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Raylib.Tests;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the tests that share the window take
/// turns.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class TintDrawingTests(GlWindow window)
{
    [Fact]
    public void The_kernel_multiplies_every_texel_of_an_image_whose_size_is_no_multiple_of_8()
    {
        window.Run((host, device) =>
        {
            // 101 = 12 * 8 + 5 and 67 = 8 * 8 + 3, so 13 by 9 groups are needed. Rounding down
            // would leave 5 columns and 3 rows untinted.
            const int width = 101;
            const int height = 67;
            var target = new RenderTexture(width, height, 24);
            var camera = Camera(target, new ColorF(0.8f, 0.6f, 0.4f));
            var tint = camera.AddComponent<tintComputeScript>();
            tint.shader = ComputeShader.Load(EffectAssets.TintShaderPath);
            tint.color = new ColorF(0.5f, 1, 0.25f, 1);

            host.Step();
            var pixels = Gpu.ReadPixels(target);

            // A failed start disables the component, so this tells a shader that did not start
            // from one that computes wrong colours.
            Assert.True(tint.Enabled);
            // Background times tint, channel by channel: 0.8 * 0.5, 0.6 * 1 and 0.4 * 0.25. The
            // last is 25.5 levels of 255 and may round either way, hence the tolerance.
            var expected = new ColorF(0.4f, 0.6f, 0.1f, 1);
            var off = pixels.Select((c, i) => (c, i)).Where(p => !Close(expected, p.c, 1.01f / 255)).ToList();
            // Pixels lie row by row, so i % width is the column and i / width the row. The message
            // is built even when the list is empty, which FirstOrDefault survives.
            Assert.True(off.Count == 0, $"{off.Count} texels not tinted, the first at ({off.FirstOrDefault().i % width}, {off.FirstOrDefault().i / width}): {off.FirstOrDefault().c}");
        });
    }

    [Fact]
    public void A_tinted_scene_is_the_untinted_one_times_the_colour()
    {
        window.Run((host, device) =>
        {
            const int width = 480;
            const int height = 270;
            var sky = new Material(Shader.Find("Sky"));
            sky.SetColor("_TopColor", new ColorF(0.35f, 0.55f, 0.95f));
            sky.SetColor("_HorizonColor", new ColorF(0.9f, 0.9f, 0.95f));
            sky.SetColor("_BottomColor", new ColorF(0.3f, 0.3f, 0.3f));
            Lighting.SkyBox = sky;
            Lighting.Ambient = new ColorF(0.35f, 0.35f, 0.35f);
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(40, 30, 0);
            Cube(new Vector3(-1.6f, 0, 0), new ColorF(0.95f, 0.95f, 0.95f), 35);
            Cube(new Vector3(0, 0.2f, 1), new ColorF(0.2f, 0.8f, 0.3f), 20);
            Cube(new Vector3(1.7f, -0.3f, 0), new ColorF(0.9f, 0.3f, 0.2f), 60);
            var target = new RenderTexture(width, height, 24);
            // No background is passed, so the camera keeps its own clear mode and the sky can
            // show.
            var camera = Camera(target, null);
            camera.Transform.Position = new Vector3(0, 1.2f, -6);
            camera.Transform.EulerAngles = new Vector3(10, 0, 0);
            var tint = camera.AddComponent<tintComputeScript>();
            tint.shader = ComputeShader.Load(EffectAssets.TintShaderPath);
            tint.color = new ColorF(1f, 0.55f, 0.3f, 1);
            // Off for the first frame and on for the second, with nothing else changed between
            // them, so the tint alone accounts for the difference.
            tint.Enabled = false;

            host.Step();
            var plain = Gpu.ReadPixels(target);
            tint.Enabled = true;
            host.Step();
            var tinted = Gpu.ReadPixels(target);
            // Saved before the comparison, so that the images exist even when it fails.
            GlWindow.Save("tint-off", plain, width, height);
            GlWindow.Save("tint-on", tinted, width, height);

            var worst = 0f;
            for (var i = 0; i < plain.Length; i++)
            {
                var want = new ColorF(plain[i].R, plain[i].G * 0.55f, plain[i].B * 0.3f, plain[i].A);
                // Keeps the largest error of a colour channel over the whole image; alpha is not
                // compared here.
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(want.R - tinted[i].R), MathF.Max(MathF.Abs(want.G - tinted[i].G), MathF.Abs(want.B - tinted[i].B))));
            }
            Assert.True(worst <= 1.01f / 255, $"a texel is {worst * 255:0.##} levels off the untinted one times the colour");
            // The scene is no flat colour: the cubes and the sky differ, so the comparison is worth something.
            Assert.True(plain.Distinct().Count() > 100, "the plain image holds many colours");
        });
    }

    private static Camera Camera(RenderTexture target, ColorF? background)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        if (background is { } solid)
        {
            camera.ClearMode = CameraClear.SolidColor;
            camera.BackgroundColor = solid;
        }
        return camera;
    }

    /// <summary>
    /// Gives each cube a material of its own, so that setting one colour leaves the other cubes
    /// alone.
    /// </summary>
    private static void Cube(Vector3 position, ColorF color, float yaw)
    {
        var obj = new SceneObject("Cube");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", color);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static bool Close(ColorF a, ColorF b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;
}
