namespace Foamride.Game;

/// <summary>
/// A race time as people read it. Times are rounded to the nearest hundredth first (a time made of 0.02 s steps
/// comes as a float just under or over its value), so 59.999 s reads 1:00.00, never 0:60.00.
/// </summary>
public static class RaceTimeText
{
    /// <summary>What a time that cannot be a race time (negative, NaN, infinite) shows instead.</summary>
    public const string NoTime = "-:--.--";

    /// <summary>Minutes, seconds and hundredths, <c>m:ss.cc</c>: "0:09.99", "1:01.23", "12:05.50".</summary>
    public static string Format(float seconds)
    {
        if (Hundredths(seconds) is not { } total) return NoTime;
        var minutes = total / 6000;
        var rest = total % 6000;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", minutes, rest / 100, rest % 100);
    }

    /// <summary>Seconds with two decimals for logs and reports: "47.31".</summary>
    public static string Seconds(float seconds) =>
        Hundredths(seconds) is { } total ? string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}", total / 100, total % 100) : NoTime;

    /// <summary>The time in whole hundredths of a second, or null when it is no time at all.</summary>
    public static long? Hundredths(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f ? (long)Math.Round(seconds * 100.0, MidpointRounding.AwayFromZero) : null;
}
