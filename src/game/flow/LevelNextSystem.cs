using Foamride.Engine;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Wires the victory screen's next-level button: the progress advances, is saved and the scene reloads.
/// Closing the game on the victory screen keeps the win the same way, without the reload.
/// </summary>
public sealed class LevelNextSystem : GameSystemWithScreen<VictoryUIScreen>, IIniting, IQuitCallback
{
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
        AdvanceProgress();
        Bootstrap.SaveGame();
    }

    private void Next()
    {
        AdvanceProgress();
        Bootstrap.GameRestart(0);
    }

    /// <summary>
    /// The next-level number stops one past the list (the loader then picks at random); the won count rises up
    /// to its bound and stays there, so it never wraps.
    /// </summary>
    private void AdvanceProgress()
    {
        var info = playerData.LevelsInfo;
        if (info.CompletedLevelsCount < gameData.LevelProperites.LevelsCount) info.CurrentLevelNumber += 1;
        if (info.CompletedLevelsCount < LevelsInfo.MaxCompletedLevelsCount) info.CompletedLevelsCount += 1;
    }
}
