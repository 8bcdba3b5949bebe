namespace Gildmere.Engine.Rendering;

/// <summary>
/// A 2D texture with pixels kept on the CPU: set them, then <see cref="Apply"/> uploads them (and rebuilds the
/// mip chain when it has one). Pixel arrays run row by row from the top row, left to right.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly ColorF[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba8, bool mipChain = true, bool linear = false)
        : base(width, height, format)
    {
        _pixels = new ColorF[width * height];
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
        _pixels[y * Width + x] = color;
    }

    public ColorF GetPixel(int x, int y)
    {
        CheckPoint(x, y);
        return _pixels[y * Width + x];
    }

    /// <summary>Sets every pixel of the first level; expects width × height colours.</summary>
    public void SetPixels(ReadOnlySpan<ColorF> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width} × {Height}, found {pixels.Length}.", nameof(pixels));
        }
        pixels.CopyTo(_pixels);
    }

    /// <summary>A copy of the pixels as last set (not read back from the GPU).</summary>
    public ColorF[] GetPixels() => (ColorF[])_pixels.Clone();

    /// <summary>The CPU pixels without a copy, for devices.</summary>
    public ReadOnlySpan<ColorF> Pixels => _pixels;

    /// <summary>Uploads the pixels to the device now.</summary>
    public void Apply()
    {
        PixelVersion++;
        CreateOnDevice();
    }

    private void CheckPoint(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Expected a pixel inside {Width} × {Height}, found ({x}, {y}).");
        }
    }
}
