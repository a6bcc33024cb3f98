namespace Foamride.Game;

/// <summary>
/// Which levels the level list offers: every won level and the next one, as a replay may ride them
/// (<see cref="ReplayRules"/>); once every level is won, all of them are won ones.
/// </summary>
public static class LevelListRules
{
    public static IReadOnlyList<LevelListEntry> Entries(LevelsInfo progress, int levelsCount, StoredBests bests)
    {
        var entries = new LevelListEntry[levelsCount];
        for (var level = 1; level <= levelsCount; level++) entries[level - 1] = new(level, Standing(level, progress, levelsCount), bests.For(level));
        return entries;
    }

    public static LevelStanding Standing(int level, LevelsInfo progress, int levelsCount)
    {
        if (level <= Math.Min(progress.CompletedLevelsCount, levelsCount)) return LevelStanding.Won;
        return level == ReplayRules.LastOpenLevel(progress, levelsCount) ? LevelStanding.Next : LevelStanding.Locked;
    }

    /// <summary>What a click on a locked level says: which wins open it.</summary>
    public static string LockedMessage(int level, LevelsInfo progress, int levelsCount)
    {
        var next = ReplayRules.LastOpenLevel(progress, levelsCount);
        return next == level - 1
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0} IS LOCKED: WIN LEVEL {1} FIRST", level, next)
            : string.Format(CultureInfo.InvariantCulture, "LEVEL {0} IS LOCKED: WIN LEVELS {1} TO {2} FIRST", level, next, level - 1);
    }
}
