namespace Tarvel;

/// <summary>Level progress.</summary>
public sealed class LevelsInfo
{
    /// <summary>
    /// The most wins progress counts: a win every half minute for a year, day and night. A stored count outside
    /// 0..this is repaired on load, and further wins leave it here, so the count never wraps to a negative number.
    /// </summary>
    public const int MaxCompletedLevelsCount = 1_000_000;

    /// <summary>Levels completed so far; the level number shown to the player is this plus 1.</summary>
    public int CompletedLevelsCount;

    /// <summary>1-based number of the level to load while not all levels have been completed.</summary>
    public int CurrentLevelNumber = 1;
}
