/*
 * Tests text layout at two levels: TextLayout.Make, which wraps, measures and aligns lines, and
 * TextLabel.GetLayout, which keeps the last result. Both get their measurements from the nested
 * Measure, whose fixed character width and line height make positions easy to work out by hand.
 * Its count of Prepare calls shows how often a label really laid its text out again.
 */
using System.Numerics;
using System.Text;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class TextLayoutTests
{
    /// <summary>
    /// The offsets are the free space times 0, one half or 1. The short line is 20 px in 80,
    /// leaving 60, so it starts at 0, 30 or 60. Two lines take 40 px of 70, leaving 30, so the top
    /// is 0, 15 or 30.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 30f, 15f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 60f, 30f)]
    public void Lines_are_wrapped_measured_and_placed_by_the_alignment(HorizontalAlignment alignment, VerticalAlignment vertical, float shortX, float top)
    {
        // 10 px per character, lines 20 px high: " ij" does not fit after "abcd ef" (70 px) in 80 px.
        var layout = TextLayout.Make("abcd ef ij", new Measure(), 8, new Vector2(80, 70), wrap: true, alignment, vertical);

        Assert.Equal(["abcd ef", "ij"], layout.Lines.Select(l => l.Text));
        Assert.Equal([70f, 20f], layout.Lines.Select(l => l.Width));
        Assert.Equal([top, top + 20], layout.Lines.Select(l => l.Y));
        // The long line leaves only 10 px free, hence 5 when centred and 10 at the right.
        var expectedLong = alignment switch { HorizontalAlignment.Center => 5f, HorizontalAlignment.Right => 10f, _ => 0f };
        Assert.Equal([expectedLong, shortX], layout.Lines.Select(l => l.X));
    }

    [Fact]
    public void A_label_keeps_its_layout_until_its_text_size_font_size_rectangle_or_alignment_changes()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.Text = "hello there";
        label.FontSize = 10;
        var measure = new Measure();
        var size = new Vector2(200, 40);

        var first = label.GetLayout(measure, size, 1);
        Assert.Same(first, label.GetLayout(measure, size, 1));
        Assert.Equal(1, measure.Prepared);

        // The changes pile up: from "scale" on, the calls keep scale 2, and from "rectangle" on,
        // width 100. Each entry therefore differs from the one before it in a single input, and
        // reordering them would break that.
        var changes = new (string What, Func<TextLayout> Change)[]
        {
            ("text", () => { label.Text = "hello again"; return label.GetLayout(measure, size, 1); }),
            ("font size", () => { label.FontSize = 12; return label.GetLayout(measure, size, 1); }),
            ("scale", () => label.GetLayout(measure, size, 2)),
            ("rectangle", () => label.GetLayout(measure, size with { X = 100 }, 2)),
            ("alignment", () => { label.Alignment = HorizontalAlignment.Right; return label.GetLayout(measure, size with { X = 100 }, 2); }),
            ("wrap", () => { label.Wrap = false; return label.GetLayout(measure, size with { X = 100 }, 2); }),
        };
        var last = first;
        foreach (var (what, change) in changes)
        {
            var next = change();
            Assert.True(!ReferenceEquals(last, next), $"a new {what} kept the old layout");
            // Running the same change again writes equal values, which must not discard the
            // layout.
            Assert.Same(next, change());
            last = next;
        }
        // One layout at the start and one for each of the six changes makes 7; the repeated calls
        // add none.
        Assert.Equal(1 + changes.Length, measure.Prepared);
        // Same text written again is no change.
        label.Text = "hello " + "again";
        Assert.Same(last, label.GetLayout(measure, size with { X = 100 }, 2));
    }

    private sealed class Measure : ITextMeasure
    {
        public int Prepared { get; private set; }

        public int PixelSizeFor(float size) => (int)MathF.Round(size);

        public void Prepare(int pixelSize, string text) => Prepared++;

        public float Advance(int pixelSize, Rune rune) => 10;

        public float LineHeight(int pixelSize) => 20;
    }
}
