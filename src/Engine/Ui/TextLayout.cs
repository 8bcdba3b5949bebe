using System.Numerics;

namespace Gildmere.Engine.Ui;

/// <summary>
/// A label's text broken into lines and placed in its rectangle for one font, pixel size and rectangle size. A
/// label keeps its layout and makes it again only when one of those, the text or the alignment changes, so a
/// still label is laid out once, not every frame.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];

    private TextLayout(string text, ITextMeasure measure, int pixelSize, Vector2 size, bool wrap, HorizontalAlignment alignment, VerticalAlignment verticalAlignment)
    {
        Text = text;
        Measure = measure;
        PixelSize = pixelSize;
        Size = size;
        Wrap = wrap;
        Alignment = alignment;
        VerticalAlignment = verticalAlignment;
        LineHeight = measure.LineHeight(pixelSize);
    }

    public string Text { get; }

    public ITextMeasure Measure { get; }

    public int PixelSize { get; }

    /// <summary>The rectangle's size in pixels that the lines were placed in.</summary>
    public Vector2 Size { get; }

    public bool Wrap { get; }

    public HorizontalAlignment Alignment { get; }

    public VerticalAlignment VerticalAlignment { get; }

    public float LineHeight { get; }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays <paramref name="text"/> out in a rectangle of <paramref name="size"/> pixels.</summary>
    public static TextLayout Make(string text, ITextMeasure measure, int pixelSize, Vector2 size, bool wrap, HorizontalAlignment alignment, VerticalAlignment verticalAlignment)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var layout = new TextLayout(text, measure, pixelSize, size, wrap, alignment, verticalAlignment);
        layout.Place();
        return layout;
    }

    internal bool Fits(string text, ITextMeasure measure, int pixelSize, Vector2 size, bool wrap, HorizontalAlignment alignment, VerticalAlignment verticalAlignment) =>
        ReferenceEquals(measure, Measure) && pixelSize == PixelSize && size == Size && wrap == Wrap && alignment == Alignment
        && verticalAlignment == VerticalAlignment && string.Equals(text, Text, StringComparison.Ordinal);

    private void Place()
    {
        if (Text.Length == 0)
        {
            return;
        }
        Measure.Prepare(PixelSize, Text);
        var lines = TextWrap.Lines(Text, Wrap ? Size.X : null, r => Measure.Advance(PixelSize, r));
        var height = lines.Count * LineHeight;
        var y = VerticalAlignment switch
        {
            VerticalAlignment.Middle => (Size.Y - height) / 2,
            VerticalAlignment.Bottom => Size.Y - height,
            _ => 0,
        };
        foreach (var line in lines)
        {
            var width = 0f;
            foreach (var rune in line.EnumerateRunes())
            {
                width += Measure.Advance(PixelSize, rune);
            }
            var x = Alignment switch
            {
                HorizontalAlignment.Center => (Size.X - width) / 2,
                HorizontalAlignment.Right => Size.X - width,
                _ => 0,
            };
            _lines.Add(new TextLine(line, x, y, width));
            y += LineHeight;
        }
    }
}
