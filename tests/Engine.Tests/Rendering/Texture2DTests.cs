/*
 * Checks the two ways a texture stores its pixels, as raw bytes or as colours, and that reading
 * gives the same values from either. Bytes are kept for an 8-bit texture until a single pixel is
 * set; a half-float texture converts them at once.
 */
using Gildmere.Engine.Rendering;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class Texture2DTests
{
    /// <summary>
    /// Two RGBA pixels, four bytes each. Dividing by 255 gives the expected colours: 51 becomes 0.2
    /// and 102 becomes 0.4.
    /// </summary>
    private static readonly byte[] TwoPixels = [255, 0, 51, 255, 0, 102, 0, 128];

    [Fact]
    public void Eight_bit_pixels_stay_bytes_until_a_pixel_is_set_as_a_colour_and_read_back_the_same_either_way()
    {
        var texture = new Texture2D(2, 1, mipChain: false);
        texture.SetPixelData(TwoPixels);

        Assert.Equal(TwoPixels, texture.PixelBytes.ToArray());
        var expected = new[] { new ColorF(1, 0, 0.2f, 1), new ColorF(0, 0.4f, 0, 128 / 255f) };
        Assert.Equal(expected, texture.GetPixels());
        Assert.Equal(expected[1], texture.GetPixel(1, 0));

        texture.SetPixel(0, 0, ColorF.White);
        // Empty bytes mean the colours are now the stored form. The untouched second pixel must
        // survive that switch.
        Assert.True(texture.PixelBytes.IsEmpty);
        Assert.Equal([ColorF.White, expected[1]], texture.Pixels.ToArray());
    }

    [Fact]
    public void A_half_float_texture_takes_eight_bit_pixels_as_colours_and_a_wrong_length_is_refused()
    {
        var texture = new Texture2D(2, 1, TextureFormat.Rgba16F, mipChain: false);
        texture.SetPixelData(TwoPixels);
        Assert.True(texture.PixelBytes.IsEmpty);
        Assert.Equal(new ColorF(1, 0, 0.2f, 1), texture.GetPixel(0, 0));

        // 2 × 2 pixels at 4 bytes each need 16 bytes, and the array holds 8.
        var error = Assert.Throws<ArgumentException>(() => new Texture2D(2, 2).SetPixelData(TwoPixels));
        Assert.Contains("Expected 16 bytes of RGBA pixels for 2 × 2, found 8", error.Message, StringComparison.Ordinal);
    }
}
