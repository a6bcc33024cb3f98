namespace Foamride.Game;

/// <summary>
/// Sums up a won run when the Victory state begins: the time (<see cref="GameData.RaceTime"/>), the place, the
/// medal by the level's <see cref="LevelMedals"/> and the stored best, which a faster time replaces; then shows
/// it on the victory screen and announces it once as a <see cref="FinishedRace"/>. Closing the game once the
/// player's chair has crossed the finish, before the victory screen, keeps the win's result the same way (the
/// win itself is kept too), without the screen.
/// </summary>
public sealed class RaceResultSystem : GameSystemWithScreen<VictoryUIScreen>, IIniting, IQuitCallback
{
    /// <summary>Raised once per won run, after the bests are stored. Subscribe in an earlier state's OnInit.</summary>
    public event Action<FinishedRace>? RaceFinished;

    /// <summary>The won run, once the Victory state has begun; null before.</summary>
    public FinishedRace? Result { get; private set; }

    public void OnInit()
    {
        var before = Sum();
        if (Result is not null) screen.ShowResult(Result, before);
    }

    /// <summary>The roll-out is under way: the race is won, and its result is kept before the game closes.</summary>
    public void OnQuit()
    {
        if (Result is null && Bootstrap.GetCurrentGamestate() == EGamestate.Game && gameEvents.LevelIsCompleted) Sum();
    }

    /// <summary>Stores and announces the won run, once; returns the level's best before it.</summary>
    private LevelBest Sum()
    {
        var properites = gameData.LevelProperites;
        var level = properites.CurrentLevelNumber;
        var time = gameData.RaceTime;
        var medals = properites.CurrentLevelObject?.GetComponent<LevelMedals>();
        var medal = medals?.For(time) ?? Medal.None;

        // The bests read at load; a scene without their reader reads them now.
        var bests = Scene.FindFirst<StoredBestsSystem>()?.Bests ?? StoredBests.Load(Host.Settings, properites.LevelsCount, Host.Log);
        var before = bests.For(level);
        var beat = bests.Record(level, time, medal);
        bests.Save(Host.Settings);

        Result = new FinishedRace(level, time, ResultPlace.Of(gameData, Scene), medal, beat);
        RaceFinished?.Invoke(Result);
        return before;
    }
}
