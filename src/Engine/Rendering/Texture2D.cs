namespace Gildmere.Engine.Rendering;

/// <summary>
/// A 2D texture with pixels kept on the CPU: set them, then <see cref="Apply"/> uploads them (and rebuilds the
/// mip chain when it has one). Pixel arrays run row by row from the top row, left to right. Pixels given as
/// 8-bit data (<see cref="SetPixelData"/>) stay 8-bit, four bytes a pixel, until one is set as a colour.
/// </summary>
public sealed class Texture2D : Texture
{
    private ColorF[]? _pixels;
    private byte[]? _bytes;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba8, bool mipChain = true, bool linear = false)
        : base(width, height, format)
    {
        MipChain = mipChain;
        Linear = linear;
    }

    /// <summary>Whether the texture has a full mip chain, rebuilt at every upload.</summary>
    public bool MipChain { get; }

    /// <summary>Marked as holding linear (not colour-managed) values; kept for shaders that care.</summary>
    public bool Linear { get; }

    /// <summary>The number of mip levels: 1, or the full chain down to 1 × 1.</summary>
    public int MipCount => MipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(Width, Height))) : 1;

    /// <summary>Grows with every <see cref="Apply"/>; devices upload when it changed.</summary>
    public int PixelVersion { get; private set; }

    public void SetPixel(int x, int y, ColorF color)
    {
        CheckPoint(x, y);
        Colors()[y * Width + x] = color;
    }

    public ColorF GetPixel(int x, int y)
    {
        CheckPoint(x, y);
        var i = y * Width + x;
        if (_bytes != null)
        {
            return FromBytes(_bytes, i);
        }
        return _pixels != null ? _pixels[i] : default;
    }

    /// <summary>Sets every pixel of the first level; expects width × height colours.</summary>
    public void SetPixels(ReadOnlySpan<ColorF> pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels for {Width} × {Height}, found {pixels.Length}.", nameof(pixels));
        }
        _bytes = null;
        pixels.CopyTo(_pixels ??= new ColorF[Width * Height]);
    }

    /// <summary>
    /// Sets every pixel of the first level from 8-bit data: R, G, B, A for each pixel, rows from the top. An RGBA8
    /// texture keeps the bytes as they are (a quarter of the room colours take); a half-float one converts them.
    /// </summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA pixels for {Width} × {Height}, found {rgba.Length}.", nameof(rgba));
        }
        if (Format != TextureFormat.Rgba8)
        {
            _bytes = null;
            var colors = _pixels ??= new ColorF[Width * Height];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = FromBytes(rgba, i);
            }
            return;
        }
        _pixels = null;
        if (_bytes == null || _bytes.Length != rgba.Length)
        {
            _bytes = new byte[rgba.Length];
        }
        rgba.CopyTo(_bytes);
    }

    /// <summary>A copy of the pixels as last set (not read back from the GPU).</summary>
    public ColorF[] GetPixels()
    {
        if (_bytes == null)
        {
            return _pixels != null ? (ColorF[])_pixels.Clone() : new ColorF[Width * Height];
        }
        var copy = new ColorF[Width * Height];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = FromBytes(_bytes, i);
        }
        return copy;
    }

    /// <summary>The CPU pixels as colours without a copy, for devices (8-bit pixels are turned into colours first).</summary>
    public ReadOnlySpan<ColorF> Pixels => Colors();

    /// <summary>The 8-bit pixels when they were given as such and not changed since as colours; empty otherwise. Devices upload these as they are.</summary>
    public ReadOnlySpan<byte> PixelBytes => _bytes;

    /// <summary>Uploads the pixels to the device now.</summary>
    public void Apply()
    {
        PixelVersion++;
        CreateOnDevice();
    }

    private ColorF[] Colors()
    {
        if (_pixels == null)
        {
            _pixels = new ColorF[Width * Height];
            if (_bytes != null)
            {
                for (var i = 0; i < _pixels.Length; i++)
                {
                    _pixels[i] = FromBytes(_bytes, i);
                }
            }
        }
        _bytes = null;
        return _pixels;
    }

    private static ColorF FromBytes(ReadOnlySpan<byte> rgba, int pixel) =>
        new(rgba[pixel * 4] / 255f, rgba[pixel * 4 + 1] / 255f, rgba[pixel * 4 + 2] / 255f, rgba[pixel * 4 + 3] / 255f);

    private void CheckPoint(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Expected a pixel inside {Width} × {Height}, found ({x}, {y}).");
        }
    }
}
