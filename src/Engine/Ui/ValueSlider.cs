namespace Gildmere.Engine.Ui;

/// <summary>
/// A bar showing a value between a minimum and a maximum: the fill covers the value's fraction of the bar from
/// the left. The value is always kept inside the range; changing the range moves it back inside.
/// </summary>
public sealed class ValueSlider : UiElement
{
    private float _min;
    private float _max = 1;
    private float _value;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, nameof(MinValue));
            _value = Clamp(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(MaxValue));
            _value = Clamp(_value);
        }
    }

    /// <summary>The value, clamped to the range on every write; with a maximum below the minimum the minimum wins.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? _min : Clamp(value);
    }

    /// <summary>Where the value stands in the range, from 0 to 1; 0 for an empty range.</summary>
    public float Fraction => _max > _min ? (_value - _min) / (_max - _min) : 0;

    public Rgba TrackColor { get; set; } = new(40, 44, 56);

    public Rgba FillColor { get; set; } = new(90, 200, 120);

    private float Clamp(float value) => Math.Max(_min, Math.Min(_max, value));

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Slider bounds must be finite numbers.");
}
