using Tarvel;

namespace Foamride.Game;

/// <summary>Wires the victory screen's next-level button: the progress advances, is saved and the scene reloads.</summary>
public sealed class LevelNextSystem : GameSystemWithScreen<VictoryUIScreen>, IIniting
{
    public void OnInit() => screen.NextLevelButton.Clicked += Next;

    /// <summary>
    /// The next-level number stops one past the list (the loader then picks at random); the won count always rises.
    /// </summary>
    private void Next()
    {
        var info = playerData.LevelsInfo;
        if (info.CompletedLevelsCount < gameData.LevelProperites.LevelsCount) info.CurrentLevelNumber += 1;
        info.CompletedLevelsCount += 1;
        Bootstrap.GameRestart(0);
    }
}
