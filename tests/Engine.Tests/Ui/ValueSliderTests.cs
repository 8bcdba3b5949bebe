/*
 * Checks that a slider keeps its value inside the range whichever of value, minimum or maximum was
 * set last, on a slider in a headless host of each test's own.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class ValueSliderTests
{
    /// <summary>
    /// Fraction is the clamped value's share of the range: 5 in -10..10 gives 15 / 20 = 0.75. The
    /// range 5..5 has no width to divide by and is expected to give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 50, 0.5f)]
    [InlineData(0, 100, 150, 100, 1f)]
    [InlineData(0, 100, -5, 0, 0f)]
    [InlineData(-10, 10, 5, 5, 0.75f)]
    [InlineData(0, 100, float.NaN, 0, 0f)]
    [InlineData(0, 100, float.PositiveInfinity, 100, 1f)]
    [InlineData(5, 5, 7, 5, 0f)]
    public void Value_is_kept_inside_the_range(float min, float max, float value, float expected, float fraction)
    {
        using var host = new HeadlessHost();
        var slider = new SceneObject("bar").AddComponent<ValueSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = value;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(fraction, slider.Fraction, 5);
    }

    [Fact]
    public void Changing_the_range_moves_the_value_back_inside()
    {
        using var host = new HeadlessHost();
        var slider = new SceneObject("bar").AddComponent<ValueSlider>();
        Assert.Equal((0f, 1f, 0f), (slider.MinValue, slider.MaxValue, slider.Value));

        // With the default range of 0..1 a value of 50 stands at 1 until the maximum is raised.
        slider.Value = 50;
        Assert.Equal(1, slider.Value);
        slider.MaxValue = 100;
        Assert.Equal(1, slider.Value);
        slider.Value = 80;
        slider.MaxValue = 60;
        Assert.Equal(60, slider.Value);
        // The new minimum wins although it lies above the maximum of 60; in this inverted range
        // Fraction is 0.
        slider.MinValue = 70;
        Assert.Equal(70, slider.Value);
        Assert.Equal(0, slider.Fraction);

        Assert.Throws<ArgumentOutOfRangeException>(() => slider.MaxValue = float.NaN);
        // The refused NaN leaves the earlier maximum in place.
        Assert.Equal(60, slider.MaxValue);
    }
}
