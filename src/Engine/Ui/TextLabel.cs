using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>A text in its rectangle: line feeds break lines, and with <see cref="Wrap"/> long lines break at the rectangle's width.</summary>
public sealed class TextLabel : UiElement
{
    private string _text = string.Empty;
    private float _fontSize = 32;
    private TextLayout? _layout;

    public TextLabel()
    {
        CatchesPointer = false;
    }

    /// <summary>The text; null reads back as the empty text.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Height of a line's characters in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The font size must be positive.");
    }

    public Rgba Color { get; set; } = Rgba.White;

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool Wrap { get; set; } = true;

    /// <summary>
    /// The text laid out in a rectangle of <paramref name="pixelRectSize"/> screen pixels at this label's font size
    /// times <paramref name="scale"/>; kept until the text, a size or the alignment changes.
    /// </summary>
    public TextLayout GetLayout(ITextMeasure measure, Vector2 pixelRectSize, float scale)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var pixelSize = measure.PixelSizeFor(FontSize * scale);
        if (_layout is not { } layout || !layout.Fits(_text, measure, pixelSize, pixelRectSize, Wrap, Alignment, VerticalAlignment))
        {
            layout = TextLayout.Make(_text, measure, pixelSize, pixelRectSize, Wrap, Alignment, VerticalAlignment);
            _layout = layout;
        }
        return layout;
    }

    /// <summary>
    /// The first text label on <paramref name="target"/> or beneath it, depth first in child order, looking only
    /// into children that are switched on (with their own flag); <paramref name="target"/> itself is searched
    /// whatever its own flag, so a hidden button's caption can be written before the button is shown.
    /// </summary>
    public static TextLabel? FirstOnOrBeneath(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target)
        {
            return null;
        }
        if (target.GetComponent<TextLabel>() is { } own)
        {
            return own;
        }
        foreach (var child in target.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && FirstOnOrBeneath(child.SceneObject) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <inheritdoc cref="FirstOnOrBeneath(SceneObject)"/>
    public static TextLabel? FirstOnOrBeneath(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return FirstOnOrBeneath(target.SceneObject);
    }
}
