using Foamride.Engine.Data;
using Foamride.Engine.Fx;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// Places the course of the current level in the scene, chosen from the saved progress (or the one level file
/// the run plays, <see cref="LevelFileSource"/>), and publishes the choice in <see cref="LevelProperites"/>. Must initialise before the systems that look for course components.
/// </summary>
public sealed class LevelLoadingSystem : GameSystem, IIniting, IDisposing
{
    /// <summary>The level templates in play order: element i is level number i + 1. An empty list is refused at start.</summary>
    [Required] private SceneObject[] _levels = [];

    public void OnInit()
    {
        Host.Display.VSyncCount = 1;
        var levelsCount = _levels.Length;
        if (levelsCount == 0) throw EmptyLevelList();
        var properites = gameData.LevelProperites;
        properites.LevelsCount = levelsCount;
        // A level file played on its own stands in for the list; the saved progress does not choose then.
        var file = LevelFileSource.Of(Host);
        var levelNumber = file?.Number ?? PlannedLevelNumber(levelsCount) ?? ChooseLevelNumber(levelsCount);
        properites.CurrentLevelNumber = levelNumber;
        // The copy keeps the template's own pose and sits at the root of the scene.
        properites.CurrentLevelObject = Scene.Instantiate(file?.Template ?? _levels[levelNumber - 1]);
    }

    /// <summary>How many levels the list holds.</summary>
    public int LevelsCount => _levels.Length;

    /// <summary>The template of level <paramref name="levelNumber"/> (1-based), as authored.</summary>
    public SceneObject LevelTemplate(int levelNumber) => _levels[levelNumber - 1];

    /// <summary>
    /// A replay or a retry's level, when one is planned and within the list; the saved progress is not
    /// consulted or changed for it.
    /// </summary>
    private int? PlannedLevelNumber(int levelsCount)
    {
        var plan = RunPlan.For(Host);
        var once = plan.OnceLevel;
        plan.OnceLevel = null;
        plan.IsReplay = plan.ReplayLevel is >= 1 && plan.ReplayLevel <= levelsCount;
        if (plan.IsReplay) return plan.ReplayLevel;
        return once is >= 1 && once <= levelsCount ? once : null;
    }

    /// <summary>No tween may keep acting on objects of a scene that is being shut down.</summary>
    public void OnDispose() => Host.GetFrameService<Tweener>()?.StopAll();

    /// <summary>
    /// The saved next level while some level is still unwon, a random one once all are won. A saved number
    /// outside the list (an edited or old save) is replaced by the level after the won ones, clamped to the
    /// list, and that repaired number is what the next save keeps.
    /// </summary>
    private int ChooseLevelNumber(int levelsCount)
    {
        var info = playerData.LevelsInfo;
        if (info.CompletedLevelsCount >= levelsCount) return Host.Random.Range(1, levelsCount + 1);
        if (info.CurrentLevelNumber >= 1 && info.CurrentLevelNumber <= levelsCount) return info.CurrentLevelNumber;
        var repaired = Math.Clamp(info.CompletedLevelsCount + 1, 1, levelsCount);
        Host.Log.LogWarning("Saved level number {Saved} is outside the level list 1..{Count} ({Won} won); playing level {Level}.",
            info.CurrentLevelNumber, levelsCount, info.CompletedLevelsCount, repaired);
        info.CurrentLevelNumber = repaired;
        return repaired;
    }

    /// <summary>The scene file and the object that author the list, as a data error names them.</summary>
    private SceneDataException EmptyLevelList()
    {
        var file = Host.Scenes is SceneRegistry registry && Scene.BuildIndex >= 0 && Scene.BuildIndex < registry.Count
            ? registry.Paths[Scene.BuildIndex]
            : Scene.Name;
        return new SceneDataException(file, $"object '{PathOf(SceneObject)}', {nameof(LevelLoadingSystem)}.{nameof(_levels)}",
            "at least one level template", "an empty list");
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? $"{PathOf(parent)}/{obj.Name}" : obj.Name;
}
