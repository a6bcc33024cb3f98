using Foamride.Engine;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Wires the victory screen's next-level button: the progress advances, is saved and the scene reloads.
/// Closing the game on the victory screen keeps the win the same way, without the reload.
/// </summary>
public sealed class LevelNextSystem : GameSystemWithScreen<VictoryUIScreen>, IIniting, IQuitCallback
{
    private bool _banked;

    public void OnInit()
    {
        screen.NextLevelButton.Clicked += Next;
        // 0 means no place: the authored text stays.
        if (gameData.PlayerPlace >= 1) screen.SetPlayerPlace(gameData.PlayerPlace);
    }

    /// <summary>Only a won run has progress to keep; closing anywhere else saves nothing new.</summary>
    public void OnQuit()
    {
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Victory) return;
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
    /// then picks at random) and the won count always rises. A replay's win changes nothing.
    /// </summary>
    public void BankWin()
    {
        if (_banked || RunPlan.For(Host).IsReplay) return;
        _banked = true;
        var info = playerData.LevelsInfo;
        if (info.CompletedLevelsCount < gameData.LevelProperites.LevelsCount) info.CurrentLevelNumber += 1;
        info.CompletedLevelsCount += 1;
    }
}
