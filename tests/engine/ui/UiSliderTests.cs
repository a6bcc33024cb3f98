/*
 * Checks on bare sliders, without a host, that the value stays within its range and that the
 * normalized value copes with an empty range.
 */
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

public class UiSliderTests
{
    /// <summary>
    /// NaN and an upside-down range both read back as MinValue.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 37f, 37f)]
    [InlineData(0f, 100f, -5f, 0f)]
    [InlineData(0f, 100f, 250f, 100f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    [InlineData(10f, 0f, 20f, 10f)] // range given upside down
    [InlineData(5f, 5f, 7f, 5f)]
    public void Value_IsClampedToTheRange(float min, float max, float set, float expected)
    {
        var slider = new UiSlider { MinValue = min, MaxValue = max, Value = set };
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Value_FollowsARangeChangedAfterwards_AndNormalizedValueSpansTheRange()
    {
        var slider = new UiSlider { MinValue = 0, MaxValue = 100, Value = 80 };
        Assert.Equal(0.8f, slider.NormalizedValue, 5);
        slider.MaxValue = 50;
        // Value was not set again; lowering the maximum alone brings 80 down to 50.
        Assert.Equal(50f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        slider.MaxValue = slider.MinValue;
        // An empty range gives 0 rather than the NaN of 0 / 0.
        Assert.Equal(0f, slider.NormalizedValue);
    }
}
