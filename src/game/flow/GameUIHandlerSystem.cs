namespace Foamride.Game;

/// <summary>Writes the level number on the game screen: the count of levels won plus one, or the level a replay rides.</summary>
public sealed class GameUIHandlerSystem : GameSystemWithScreen<GameUIScreen>, IIniting
{
    public void OnInit() => screen.SetLevelNumber(RunPlan.For(Host).IsReplay
        ? gameData.LevelProperites.CurrentLevelNumber
        : playerData.LevelsInfo.CompletedLevelsCount + 1);
}
