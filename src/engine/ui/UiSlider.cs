namespace Foamride.Engine.UI;

/// <summary>A horizontal gauge showing a value between a minimum and a maximum (display only: it takes no pointer).</summary>
public sealed class UiSlider : Widget
{
    public float MinValue;
    public float MaxValue = 1f;
    public Color TrackColor = new(0.15f, 0.15f, 0.15f, 0.85f);
    public Color FillColor = new(0.2f, 0.85f, 0.3f);

    // Authored as "value"; read through Value, which keeps it inside the range.
    private float value;

    public override string Kind => "slider";

    /// <summary>The value, always within [min, max] (a range given upside down is read the right way round). NaN reads as the minimum.</summary>
    public float Value
    {
        get => Clamp(value);
        set => this.value = Clamp(value);
    }

    /// <summary>Where the value sits in the range: 0 at the minimum, 1 at the maximum; 0 for an empty range.</summary>
    public float NormalizedValue
    {
        get
        {
            var (low, high) = Range;
            return high > low ? (Value - low) / (high - low) : 0f;
        }
    }

    private (float Low, float High) Range => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    private float Clamp(float v)
    {
        var (low, high) = Range;
        if (float.IsNaN(v)) return low;
        return v < low ? low : v > high ? high : v;
    }
}
