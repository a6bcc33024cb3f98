namespace Foamride.Game;

/// <summary>Where a level stands in the progress: won (replayable), the next one to win, or not open yet.</summary>
public enum LevelStanding
{
    Won,
    Next,
    Locked,
}

/// <summary>One row of the level list: the level's number, where it stands and its stored best, as the row reads.</summary>
public readonly record struct LevelListEntry(int Number, LevelStanding Standing, LevelBest Best)
{
    public bool IsPlayable => Standing != LevelStanding.Locked;

    public string NumberText => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", Number);

    /// <summary>The best medal of a won level ("GOLD"); empty for a level not won yet.</summary>
    public string MedalText => Standing != LevelStanding.Won ? ""
        : Best.Medal == Medal.None ? "NO MEDAL"
        : Best.Medal.ToString().ToUpperInvariant();

    /// <summary>The best time of a won level, m:ss.cc; what a click does on any other.</summary>
    public string TimeText => Standing switch
    {
        LevelStanding.Won => Best.Time is { } time ? RaceTimeText.Format(time) : "WON",
        LevelStanding.Next => "PLAY NEXT",
        _ => "LOCKED",
    };
}
