namespace Foamride.Game;

/// <summary>Small numeric helpers the riding and track code share.</summary>
public static class NumberExtensions
{
    /// <summary>Differences this small count as arrived: no step is taken and no sign is reported.</summary>
    private const float DeadZone = 0.01f;

    /// <summary>
    /// A constant-step approach, not an interpolation: moves <paramref name="startValue"/> by the absolute
    /// amount <paramref name="step"/> toward <paramref name="finalValue"/>, never past it, and not at all
    /// once the two are within the dead zone.
    /// </summary>
    public static float Lerp(float startValue, float finalValue, float step)
    {
        var sign = Normalize(finalValue - startValue);
        var next = startValue + sign * step;
        return sign > 0 ? MathF.Min(next, finalValue) : sign < 0 ? MathF.Max(next, finalValue) : startValue;
    }

    /// <summary><paramref name="value"/> as a fraction of <paramref name="maxOffcet"/>, bounded to ±<paramref name="maxLimitModule"/>.</summary>
    public static float Clamp(float value, float maxOffcet, float maxLimitModule) =>
        Math.Clamp(value / maxOffcet, -maxLimitModule, maxLimitModule);

    /// <summary>The sign of <paramref name="value"/>, with the dead zone counting as 0.</summary>
    public static int Normalize(float value) => value > DeadZone ? 1 : value < -DeadZone ? -1 : 0;

    /// <summary>
    /// Limits an Euler angle read back in [0, 360) to the band ±<paramref name="maxAngle"/> around 0,
    /// wrapping: angles just under 360 are negative ones.
    /// </summary>
    public static float LimitAngle(float value, float maxAngle)
    {
        if (value > 180f && value < 360f - maxAngle) return 360f - maxAngle;
        if (value < 180f && value > maxAngle) return maxAngle;
        return value;
    }
}
