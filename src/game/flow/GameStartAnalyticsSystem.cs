namespace Foamride.Game;

/// <summary>Reports the start of a run, naming the level by the count of levels won plus one.</summary>
public sealed class GameStartAnalyticsSystem : GameSystem, IIniting
{
    public void OnInit() => Host.Analytics.GameStarted(LevelText.Of(playerData.LevelsInfo.CompletedLevelsCount + 1));
}
