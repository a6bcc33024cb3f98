namespace Foamride.Game;

/// <summary>
/// Wires the victory screen's next-level button: the progress advances, is saved and the scene reloads.
/// Closing the game once the player's chair has crossed the finish (in the roll-out, or on the victory screen)
/// keeps the win the same way, without the reload.
/// </summary>
public sealed class LevelNextSystem : GameSystemWithScreen<VictoryUIScreen>, IIniting, IQuitCallback
{
    private bool _banked;

    public void OnInit()
    {
        screen.NextLevelButton.Clicked += Next;
        // 0 means no place (none yet, or a course without enemy chairs): the authored text stays.
        if (ResultPlace.Of(gameData, Scene) is var place and >= 1) screen.SetPlayerPlace(place);
    }

    /// <summary>Only a won run has progress to keep; closing anywhere else saves nothing new.</summary>
    public void OnQuit()
    {
        var won = Bootstrap.GetCurrentGamestate() == EGamestate.Victory
            || Bootstrap.GetCurrentGamestate() == EGamestate.Game && gameEvents.LevelIsCompleted;
        if (!won) return;
        BankWin();
        Bootstrap.SaveGame();
    }

    /// <summary>After a replay the normal flow goes on where the saved progress left it.</summary>
    private void Next()
    {
        BankWin();
        RunPlan.For(Host).ReplayLevel = null;
        Bootstrap.GameRestart(0);
    }

    /// <summary>
    /// Counts this run's win in the progress, once: the next-level number stops one past the list (the loader
    /// then picks at random) and the won count rises up to its bound and stays there, so it never wraps. A
    /// replay's win changes nothing.
    /// </summary>
    public void BankWin()
    {
        if (_banked || RunPlan.For(Host).IsReplay) return;
        _banked = true;
        var info = playerData.LevelsInfo;
        if (info.CompletedLevelsCount < gameData.LevelProperites.LevelsCount) info.CurrentLevelNumber += 1;
        if (info.CompletedLevelsCount < LevelsInfo.MaxCompletedLevelsCount) info.CompletedLevelsCount += 1;
    }
}
