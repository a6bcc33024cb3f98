namespace Tarvel;

/// <summary>Level progress.</summary>
public sealed class LevelsInfo
{
    /// <summary>Levels completed so far; the level number shown to the player is this plus 1.</summary>
    public int CompletedLevelsCount;

    /// <summary>1-based number of the level to load while not all levels have been completed.</summary>
    public int CurrentLevelNumber = 1;
}
