namespace Foamride.Engine.Platform;

/// <summary>The publisher's analytics reports the game sends; nothing is read back.</summary>
public interface IAnalytics
{
    /// <summary>A run began on the level named by <paramref name="level"/> (its decimal digits).</summary>
    void GameStarted(string level);

    /// <summary>A run ended: won or lost, with a score, the level text and optional extra properties.</summary>
    void GameFinished(bool won, float score, string level, IReadOnlyDictionary<string, object?>? extra = null);
}
