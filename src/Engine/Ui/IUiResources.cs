namespace Gildmere.Engine.Ui;

/// <summary>
/// What the host's backend lends the UI overlay beside the graphics device: the font labels are laid out and drawn
/// with, and the decoding of pictures given as PNG bytes. A host without them draws no UI.
/// </summary>
public interface IUiResources
{
    IGlyphFont Font { get; }

    /// <summary>
    /// The picture's pixels, four bytes (R, G, B, A) each, rows from the top, <see cref="PixelTexture.Width"/> ×
    /// <see cref="PixelTexture.Height"/> of them; raises when the PNG bytes cannot be decoded.
    /// </summary>
    byte[] DecodePng(PixelTexture picture);
}
