namespace Foamride.Game;

/// <summary>
/// The split read-out's text: the race time at a checkpoint minus the best run's there, signed, in hundredths
/// of a second ("+0.42", "-1.07"). The texts within ten seconds either way are made once per process, before
/// a ride needs them, so passing a checkpoint finds its text instead of making a string in the middle of the
/// ride; a difference beyond them gets a text of its own, made then.
/// </summary>
internal static class SplitText
{
    private const string Format = "+0.00;-0.00;+0.00";

    /// <summary>The made texts cover differences of at most this many hundredths: 9.99 s, some 2,000 texts (about 100 KB).</summary>
    private const int CoveredHundredths = 999;

    private static readonly HashSet<string> Made = MakeTexts();

    /// <summary>Makes the covered texts now, if this process has not made them yet.</summary>
    public static void Prepare() => _ = Made.Count;

    /// <summary>The text of <paramref name="difference"/> seconds, exactly as the format writes it.</summary>
    public static string Of(float difference)
    {
        Span<char> chars = stackalloc char[24];
        if (!difference.TryFormat(chars, out var written, Format, CultureInfo.InvariantCulture))
            return difference.ToString(Format, CultureInfo.InvariantCulture);
        var text = chars[..written];
        return Made.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var made) ? made : new string(text);
    }

    private static HashSet<string> MakeTexts()
    {
        var texts = new HashSet<string>(2 * CoveredHundredths + 1, StringComparer.Ordinal);
        for (var hundredths = -CoveredHundredths; hundredths <= CoveredHundredths; hundredths++)
            texts.Add((hundredths / 100f).ToString(Format, CultureInfo.InvariantCulture));
        return texts;
    }
}
