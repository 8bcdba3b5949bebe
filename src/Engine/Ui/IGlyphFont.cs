using System.Text;
using Gildmere.Engine.Rendering;

namespace Gildmere.Engine.Ui;

/// <summary>A font whose glyphs the UI overlay draws from an atlas texture per pixel size, beside the metrics text layout needs.</summary>
public interface IGlyphFont : ITextMeasure
{
    /// <summary>
    /// The atlas of <paramref name="pixelSize"/>: white texels with each glyph's coverage in alpha, row 0 at the top,
    /// holding every glyph prepared so far. When new characters make the atlas again, this answers a new texture.
    /// </summary>
    Texture2D GlyphAtlas(int pixelSize);

    /// <summary>The glyph of <paramref name="rune"/> in the atlas of <paramref name="pixelSize"/>; false when the font has none (it is drawn as a box).</summary>
    bool TryGetGlyph(int pixelSize, Rune rune, out AtlasGlyph glyph);
}
