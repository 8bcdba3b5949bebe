using System.Text;

namespace Gildmere.Engine.Ui;

/// <summary>The metrics of the font a backend draws labels with, which text layout needs.</summary>
public interface ITextMeasure
{
    /// <summary>The pixel size the backend draws a font size (in screen pixels) at.</summary>
    int PixelSizeFor(float size);

    /// <summary>Makes the glyphs of <paramref name="text"/> ready at <paramref name="pixelSize"/>, so their advances are known.</summary>
    void Prepare(int pixelSize, string text);

    /// <summary>The horizontal advance of one character in pixels.</summary>
    float Advance(int pixelSize, Rune rune);

    float LineHeight(int pixelSize);
}
