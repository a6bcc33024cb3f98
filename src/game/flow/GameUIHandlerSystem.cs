using Tarvel;

namespace Foamride.Game;

/// <summary>Writes the level number on the game screen: the count of levels won plus one.</summary>
public sealed class GameUIHandlerSystem : GameSystemWithScreen<GameUIScreen>, IIniting
{
    public void OnInit() => screen.SetLevelNumber(playerData.LevelsInfo.CompletedLevelsCount + 1);
}
