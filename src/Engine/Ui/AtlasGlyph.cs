namespace Gildmere.Engine.Ui;

/// <summary>
/// Where one glyph lies in its font's atlas and where it is drawn: <see cref="X"/>, <see cref="Y"/>,
/// <see cref="Width"/> and <see cref="Height"/> are its rectangle in the atlas in texels (empty padding included),
/// <see cref="OffsetX"/> and <see cref="OffsetY"/> place that rectangle's top-left corner relative to the pen at the
/// top of the glyphs' line, and <see cref="Advance"/> moves the pen on.
/// </summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance);
