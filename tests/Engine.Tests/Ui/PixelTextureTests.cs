/*
 * Checks that PixelTexture takes its size from the PNG header without needing image data, and that
 * the other ways to make a texture reject sizes and buffers that do not fit.
 */
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class PixelTextureTests
{
    [Fact]
    public void Png_size_is_read_from_its_header()
    {
        byte[] png =
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A,
            0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0x08, 0x00, 0, 0, 0x04, 0x00, 8, 6, 0, 0, 0,
        ];

        var texture = PixelTexture.FromPng(png, "wide.png");

        // PNG stores sizes with the high byte first: 0x0800 is 2048 and 0x0400 is 1024.
        Assert.Equal((2048, 1024), (texture.Width, texture.Height));
        Assert.Same(png, texture.Png);
        Assert.Null(texture.Rgba);
    }

    [Fact]
    public void Bad_input_raises_saying_what_was_expected()
    {
        var error = Assert.Throws<FormatException>(() => PixelTexture.FromPng("GIF89a not a png at all!"u8.ToArray(), "x.gif"));
        Assert.Contains("'x.gif' is not a PNG", error.Message, StringComparison.Ordinal);
        // Four pixels of four bytes need 16, so this buffer is one byte short.
        Assert.Throws<ArgumentException>(() => PixelTexture.FromRgba(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PixelTexture.Filled(0, 4, Rgba.White));
        Assert.Equal(16 * 9 * 4, PixelTexture.Filled(16, 9, Rgba.Black).Rgba!.Length);
    }
}
