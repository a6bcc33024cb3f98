namespace Foamride.Game;

/// <summary>Reports a lost run, naming the level by its place in the level list.</summary>
public sealed class GameLoseAnalyticsSystem : GameSystem, IIniting
{
    public void OnInit() => Host.Analytics.GameFinished(false, 0f, LevelText.Of(gameData.LevelProperites.CurrentLevelNumber));
}
