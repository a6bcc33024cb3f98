using System.Text.Json;

namespace Foamride.Game;

/// <summary>Which levels may be replayed: every won level and the next one, all of them once every level is won.</summary>
public static class ReplayRules
{
    /// <summary>The last level open to a replay under <paramref name="progress"/>.</summary>
    public static int LastOpenLevel(LevelsInfo progress, int levelsCount) =>
        Math.Clamp(progress.CompletedLevelsCount + 1, 1, levelsCount);

    /// <summary>Why <paramref name="level"/> cannot be replayed, or null when it can.</summary>
    public static string? Refusal(int level, LevelsInfo progress, int levelsCount) =>
        level < 1 || level > levelsCount
            ? string.Format(CultureInfo.InvariantCulture, "--level {0}: there are levels 1 to {1}.", level, levelsCount)
            : level > LastOpenLevel(progress, levelsCount)
                ? string.Format(CultureInfo.InvariantCulture, "--level {0}: that level is not open yet; levels 1 to {1} are.", level, LastOpenLevel(progress, levelsCount))
                : null;

    /// <summary>
    /// Plans a replay of <paramref name="level"/> for the next load of the game scene (build index 0), from the
    /// saved progress and that scene's level list; returns why not instead when it is not open. Call it before
    /// the scene is loaded: the level is chosen as the scene starts.
    /// </summary>
    public static string? RequestReplay(Host host, int level)
    {
        // The scene's content, read but not started, holds the list.
        var loader = host.Scenes?.Load(0).Roots.SelectMany(root => root.GetComponentsInChildren<LevelLoadingSystem>(includeInactive: true)).FirstOrDefault();
        if (loader is null) return "--level: this scene has no level list.";
        var refusal = Refusal(level, SavedProgress(host), loader.LevelsCount);
        if (refusal is null) RunPlan.For(host).ReplayLevel = level;
        return refusal;
    }

    /// <summary>The saved progress as the player-data installer will read it; a save it will set aside counts as fresh.</summary>
    private static LevelsInfo SavedProgress(Host host)
    {
        try
        {
            return host.Settings.Override(PlayerDataKey, new PlayerData()).LevelsInfo ?? new LevelsInfo();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return new LevelsInfo();
        }
    }

    private const string PlayerDataKey = "saveKey";
}
