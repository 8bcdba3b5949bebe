/*
 * Draws one visible row of the component list with a set of elements built once in the constructor
 * and lent to whichever row is assigned. Callers drive it through Show and Hide. Show positions
 * the root, swaps rows through Release and Arrange when the row differs, and ends in Refresh,
 * which writes current values into the elements. A shown row may hold references to this view's
 * slider or button, so Release clears them before the view takes another row or is hidden.
 */
using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;
using S = Gildmere.Engine.Inspector.InspectorStyle;

namespace Gildmere.Engine.Inspector;

/// <summary>
/// The elements of one on-screen row of the component list, reused for whichever row it shows: a strip behind a
/// component's title, a caption, a value, a slider, and a button (a command, or a boolean's switch).
/// </summary>
internal sealed class InspectorRowView
{
    private readonly float _width;
    private readonly UiRect _rect;
    private readonly Panel _strip;
    private readonly TextLabel _caption;
    private readonly TextLabel _value;
    private readonly ValueSlider _slider;
    private readonly PushButton _button;
    private readonly Panel _buttonFace;
    private readonly TextLabel _buttonLabel;

    public InspectorRowView(SceneObject parent, float width, Action<InspectorRow> press)
    {
        _width = width;
        var root = new SceneObject("Row");
        root.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        _rect = root.AddComponent<UiRect>();
        _rect.AnchorAt(Vector2.Zero);
        _rect.Pivot = Vector2.Zero;
        _strip = UiElement.CreateChild<Panel>(root, "Strip", Vector2.Zero, Vector2.Zero);
        _strip.Rect.Stretch();
        _strip.Color = S.ComponentStrip;
        _strip.CatchesPointer = false;
        _caption = Label(root, "Caption");
        _value = Label(root, "Value");
        _slider = UiElement.CreateChild<ValueSlider>(root, "Slider", Vector2.Zero, Vector2.Zero);
        _slider.TrackColor = S.Track;
        _slider.FillColor = S.Fill;
        _button = UiElement.CreateChild<PushButton>(root, "Button", Vector2.Zero, Vector2.Zero);
        _buttonFace = _button.AddComponent<Panel>();
        _buttonLabel = Label(_button.SceneObject, "Label");
        _buttonLabel.Rect.Stretch();
        _buttonLabel.Alignment = HorizontalAlignment.Center;
        // Added once for the life of the view: it reads Row at the moment of the click, so it
        // follows the view from row to row, and a click with no row assigned does nothing.
        _button.AddClickListener(() =>
        {
            if (Row != null)
            {
                press(Row);
            }
        });
    }

    /// <summary>
    /// Null before the first Show and after Hide; otherwise the row whose Slider or Button may
    /// point at this view's elements.
    /// </summary>
    public InspectorRow? Row { get; private set; }

    /// <summary>Puts <paramref name="row"/> at <paramref name="y"/>; the elements are arranged again only when the row changes.</summary>
    public void Show(InspectorRow row, float y)
    {
        _rect.SceneObject.SetActive(true);
        _rect.AnchoredPosition = new Vector2(0, y);
        // Compared by reference, so showing the same row again only moves it and refreshes its
        // value. A new Height, Range or Caption on that row object reaches the elements only after
        // another row or a Hide has come between.
        if (!ReferenceEquals(row, Row))
        {
            // Has to run before the assignment, since it clears the links on the row still held in
            // Row.
            Release();
            Row = row;
            Arrange(row);
        }
        Refresh();
    }

    public void Hide()
    {
        Release();
        _rect.SceneObject.SetActive(false);
    }

    private void Release()
    {
        if (Row != null)
        {
            Row.Slider = null;
            Row.Button = null;
            Row = null;
        }
    }

    private void Arrange(InspectorRow row)
    {
        var h = row.Height;
        _rect.SizeDelta = new Vector2(_width, h);
        // Each element is switched on or off here because the previous row may have left it in the
        // other state. A Gap row gets no strip, caption or value and has no case below: it
        // contributes only its height.
        _strip.SceneObject.SetActive(row.Kind == InspectorRowKind.Component);
        _caption.SceneObject.SetActive(row.Kind is InspectorRowKind.Component or InspectorRowKind.Heading or InspectorRowKind.Field);
        _value.SceneObject.SetActive(row.Kind == InspectorRowKind.Field);
        _slider.SceneObject.SetActive(row.Range != null);
        _button.SceneObject.SetActive(row.Kind == InspectorRowKind.Command || row.Toggles);
        _caption.Text = row.Caption;
        switch (row.Kind)
        {
            case InspectorRowKind.Component:
                Place(_caption, 10, 0, _width - 20, h);
                _caption.Color = S.Text;
                _caption.FontSize = S.TitleSize;
                break;
            case InspectorRowKind.Heading:
                Place(_caption, 8, 0, _width - 16, h);
                _caption.Color = S.Heading;
                _caption.FontSize = S.TextSize + 1;
                break;
            case InspectorRowKind.Field:
                // The caption runs from 14 to CaptionWidth, 14 + 176 = 190, which leaves 16 units
                // before the value column at 206.
                Place(_caption, 14, 0, S.CaptionWidth - 14, h);
                _caption.Color = S.Caption;
                _caption.FontSize = S.TextSize;
                ArrangeField(row, h);
                break;
            case InspectorRowKind.Command:
                Place(_button, 14, 3, _width - 28, h - 6);
                _buttonFace.Color = S.ButtonFace;
                _buttonLabel.Text = row.Caption;
                row.Button = _button;
                break;
        }
    }

    private void ArrangeField(InspectorRow row, float h)
    {
        // The value column ends 12 units short of the right edge. With a width of 460 it is 242
        // wide: a slider takes 242 - 60 - 8 = 174, and its number starts at 206 + 174 + 8 = 388
        // and ends at 448.
        var valueWidth = _width - S.ValueX - 12;
        if (row.Range is { } range)
        {
            var sliderWidth = valueWidth - S.SliderValueWidth - 8;
            Place(_slider, S.ValueX, h / 2 - 5, sliderWidth, 10);
            _slider.MinValue = range.Min;
            _slider.MaxValue = range.Max;
            Place(_value, S.ValueX + sliderWidth + 8, 0, S.SliderValueWidth, h);
            row.Slider = _slider;
        }
        else if (row.Toggles)
        {
            Place(_button, S.ValueX, (h - 16) / 2, 16, 16);
            _buttonLabel.Text = string.Empty;
            Place(_value, S.ValueX + 24, 0, valueWidth - 24, h);
            row.Button = _button;
        }
        else
        {
            Place(_value, S.ValueX, 0, valueWidth, h);
        }
    }

    /// <summary>Shows the row's current value: the text as it is, the slider's fill within its range, a switch's state.</summary>
    private void Refresh()
    {
        // Also leaves when Row is null. For the other kinds, Arrange alone fills the elements.
        if (Row is not { Kind: InspectorRowKind.Field } row)
        {
            return;
        }
        _value.Text = row.ValueText;
        if (row.Range != null)
        {
            _slider.Value = row.NumberValue;
        }
        if (row.Toggles)
        {
            // A switch gets its face colour only here, which also replaces the ButtonFace colour
            // left by a command shown earlier.
            _buttonFace.Color = row.BoolValue ? S.ToggleOn : S.Track;
        }
    }

    private static TextLabel Label(SceneObject parent, string name)
    {
        var label = UiElement.CreateChild<TextLabel>(parent, name, Vector2.Zero, Vector2.Zero);
        label.FontSize = S.TextSize;
        label.Wrap = false;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    private static void Place(UiElement element, float x, float y, float width, float height)
    {
        var rect = element.Rect;
        rect.AnchorAt(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
    }
}
