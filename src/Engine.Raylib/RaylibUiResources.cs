/*
 * Hands the engine its font and turns PNG bytes into a managed RGBA array, using raylib's image
 * functions in main memory only.
 */
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>What the UI overlay borrows from raylib: the text font and raylib's PNG decoder. Neither needs the window.</summary>
public sealed class RaylibUiResources(TextFont font) : IUiResources
{
    public IGlyphFont Font { get; } = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>
    /// Answers four bytes per pixel, row by row, so a 2 x 3 picture gives 24 bytes; a picture
    /// without PNG bytes is refused.
    /// </summary>
    public unsafe byte[] DecodePng(PixelTexture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var png = picture.Png ?? throw new ArgumentException($"The picture '{picture.Name}' holds pixels, not PNG bytes.", nameof(picture));
        var image = RL.LoadImageFromMemory(".png", png);
        if (!RL.IsImageValid(image))
        {
            throw new InvalidOperationException($"raylib could not decode the PNG texture '{picture.Name}'.");
        }
        try
        {
            // Callers can rely on the array matching the picture's own Width and Height.
            if (image.Width != picture.Width || image.Height != picture.Height)
            {
                throw new InvalidOperationException($"The PNG texture '{picture.Name}' decoded to {image.Width} x {image.Height}; its header says {picture.Width} x {picture.Height}.");
            }
            // Passed by reference because the conversion can replace the pixel buffer; the finally
            // block then frees the current one.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            // Copied out because the native buffer is freed on return.
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
