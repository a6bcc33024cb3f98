namespace Foamride.Game;

/// <summary>
/// Reports a won run. The won count is raised only by the next-level button, so it still names the level
/// just won, with the number of its start report.
/// </summary>
public sealed class GameVictoryAnalyticsSystem : GameSystem, IIniting
{
    public void OnInit() => Host.Analytics.GameFinished(true, 0f, LevelText.Of(playerData.LevelsInfo.CompletedLevelsCount + 1));
}
