/*
 * Reads PNG screenshots into managed memory so tests can check their pixels, and writes float
 * colour buffers out as PNGs. Load decodes the file, copies each pixel into an array and frees the
 * native image, so an instance holds no raylib memory. Count scans a region of that array with a
 * caller's test, for which Near and Luminance are ready-made building blocks. Save is independent
 * of any instance.
 */
using System.Runtime.InteropServices;
using Gildmere.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Tests.Support;

/// <summary>A PNG read back into memory (raylib decodes it on the CPU; no window needed).</summary>
internal sealed class ScreenImage
{
    /// <summary>
    /// Indexed [x, y], so the first dimension is the width.
    /// </summary>
    private readonly Color[,] _pixels;

    private ScreenImage(Color[,] pixels)
    {
        _pixels = pixels;
    }

    public int Width => _pixels.GetLength(0);

    public int Height => _pixels.GetLength(1);

    public Color this[int x, int y] => _pixels[x, y];

    public static ScreenImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no image at {path}");
        var image = RL.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        Assert.True(RL.IsImageValid(image), $"{path} is not a PNG raylib can read");
        try
        {
            var pixels = new Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[x, y] = RL.GetImageColor(image, x, y);
                }
            }
            return new ScreenImage(pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes pixels (row 0 at the top, each channel clamped to 0 to 1) to a PNG file, fully opaque.</summary>
    public static unsafe void Save(string path, ColorF[] pixels, int width, int height)
    {
        // ExportImage reads width * height * 4 bytes from this buffer, so pixels must hold width *
        // height entries, row by row.
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Adding 0.5 makes the cast round to nearest: 0.5 gives 128, and 1.0 gives 255.5,
            // clamped to 255.
            bytes[i * 4] = (byte)Math.Clamp(pixels[i].R * 255 + 0.5f, 0, 255);
            bytes[i * 4 + 1] = (byte)Math.Clamp(pixels[i].G * 255 + 0.5f, 0, 255);
            bytes[i * 4 + 2] = (byte)Math.Clamp(pixels[i].B * 255 + 0.5f, 0, 255);
            bytes[i * 4 + 3] = 255;
        }
        // Pinned so the garbage collector cannot move the array while native code reads it.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            var image = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.ExportImage(image, path))
            {
                throw new IOException($"The picture could not be written to {path}.");
            }
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>How many pixels of the rectangle satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var count = 0;
        // Clipped to the image, with x1 and y1 exclusive: x from -5 to 3 visits columns 0, 1 and
        // 2.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(_pixels[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Each channel may differ by up to tolerance, inclusive; alpha is ignored.
    /// </summary>
    public static bool Near(Color a, Engine.Ui.Rgba b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The weights sum to 1000, so white gives 255; pure green gives 149, truncated.
    /// </summary>
    public static int Luminance(Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
}
