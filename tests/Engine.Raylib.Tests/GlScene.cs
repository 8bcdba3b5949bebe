/*
 * Builds cameras and lit cubes for the OpenGL tests and checks the pixels read back from them. A
 * test calls the builders inside GlWindow.Run, where a host already exists, steps the host, reads
 * the image and passes it to the pixel checks. Pixel arrays hold one row after another, so the
 * checks need the image's width to find a pixel.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Raylib.Tests;

/// <summary>Small scene pieces and pixel checks of the OpenGL tests.</summary>
internal static class GlScene
{
    public static Camera Camera(Vector3 position, RenderTexture? target = null, ColorF? background = null)
    {
        // ParticleDrawingGlTests.Sample finds the camera by this name to project world points, so
        // the two must stay the same.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        // With no target the camera draws to the window, which GlWindow.ReadScreen reads.
        camera.TargetTexture = target;
        camera.ClearMode = CameraClear.SolidColor;
        camera.BackgroundColor = background ?? new ColorF(0.1f, 0.2f, 0.3f, 1);
        return camera;
    }

    public static MeshRenderer Cube(Vector3 position, ColorF color, Vector3? scale = null, Mesh? mesh = null)
    {
        var obj = new SceneObject("cube");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? Rendering.Mesh.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        // Each cube gets a material of its own, so colouring one leaves the others alone.
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", color);
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Lighting that shows a lit material's colour as it is: white ambient, no light.</summary>
    public static void FlatLight() => Lighting.Ambient = ColorF.White;

    public static ColorF At(ColorF[] pixels, int width, int x, int y) => pixels[y * width + x];

    /// <summary>
    /// The default tolerance allows one 8-bit step per channel, plus a little for float error.
    /// Alpha is compared too.
    /// </summary>
    public static void Near(ColorF expected, ColorF actual, float tolerance = 1.01f / 255)
    {
        var close = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(close, $"expected {expected}, found {actual}");
    }

    /// <summary>
    /// The rectangle is half-open: 0, 0, 2, 2 looks at four pixels. Alpha is ignored, and a channel
    /// two 8-bit steps off (0.0078) still matches while three (0.0118) do not.
    /// </summary>
    public static int Count(ColorF[] pixels, int width, int x0, int y0, int x1, int y1, ColorF color)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = pixels[y * width + x];
                if (MathF.Abs(c.R - color.R) < 0.01f && MathF.Abs(c.G - color.G) < 0.01f && MathF.Abs(c.B - color.B) < 0.01f)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
