namespace Foamride.StoreWriter;

/// <summary>
/// The values the kill test writes: value N is a saved-progress document whose length and padding both depend
/// on N, so a value cut short or mixed with another is never mistaken for a complete one.
/// </summary>
public static class StoreValues
{
    public static string Of(int n)
    {
        var padding = new string((char)('a' + n % 26), 1000 + n * 7919 % 60000);
        return $$"""{"n":{{n}},"BoughtItems":{"BoughtItemsID":["{{padding}}"]},"LevelsInfo":{"CompletedLevelsCount":{{n}},"CurrentLevelNumber":{{n + 1}}},"end":{{n}}}""";
    }

    /// <summary>The N of a complete value, -2 for any other text, -1 for none.</summary>
    public static int NumberOf(string value)
    {
        if (value.Length == 0) return -1;
        const string prefix = "{\"n\":";
        if (!value.StartsWith(prefix, StringComparison.Ordinal)) return -2;
        var end = value.IndexOf(',', prefix.Length);
        return end > 0 && int.TryParse(value.AsSpan(prefix.Length, end - prefix.Length), out var n) && n >= 0 && value == Of(n) ? n : -2;
    }
}
