using System.Buffers.Binary;

namespace Gildmere.Engine.Ui;

/// <summary>
/// A picture for the UI: its size in pixels, and either PNG bytes or raw RGBA pixels for the drawing backend to
/// upload. The engine reads a PNG's size from its header; decoding is the backend's.
/// </summary>
public sealed class PixelTexture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private PixelTexture(int width, int height, byte[]? png, byte[]? rgba, string name)
    {
        Width = width;
        Height = height;
        Png = png;
        Rgba = rgba;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file's bytes, or null for a texture made from pixels.</summary>
    public byte[]? Png { get; }

    /// <summary>Raw pixels, four bytes (R, G, B, A) each, rows top to bottom; or null for a PNG texture.</summary>
    public byte[]? Rgba { get; }

    public string Name { get; }

    public static PixelTexture LoadPng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromPng(File.ReadAllBytes(path), Path.GetFileName(path));
    }

    /// <summary>A texture from PNG bytes; raises when they do not start with a PNG header.</summary>
    public static PixelTexture FromPng(byte[] png, string name = "png")
    {
        ArgumentNullException.ThrowIfNull(png);
        // Signature, then the IHDR chunk: length, type, width, height.
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new FormatException($"'{name}' is not a PNG file: expected the PNG signature and an IHDR chunk at its start.");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0)
        {
            throw new FormatException($"'{name}' has a bad PNG size {width} x {height}.");
        }
        return new PixelTexture(width, height, png, null, name);
    }

    /// <summary>A texture from raw RGBA pixels (copied).</summary>
    public static PixelTexture FromRgba(int width, int height, ReadOnlySpan<byte> rgba, string name = "pixels")
    {
        CheckSize(width, height, rgba.Length);
        return new PixelTexture(width, height, null, rgba.ToArray(), name);
    }

    /// <summary>A texture of one colour.</summary>
    public static PixelTexture Filled(int width, int height, Rgba color, string name = "filled")
    {
        CheckSize(width, height, null);
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = color.A;
        }
        return new PixelTexture(width, height, null, pixels, name);
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";

    private static void CheckSize(int width, int height, int? length)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size of at most 64 megapixels; found {width} x {height}.");
        }
        if (length is int bytes && bytes != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels for {width} x {height}; found {bytes}.");
        }
    }
}
