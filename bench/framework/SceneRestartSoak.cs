using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Foamride.Engine;
using Tarvel;

namespace Foamride.Bench.Framework;

/// <summary>
/// 1,000 headless restarts of a small framework scene (four states, installers, screens, a level of 300
/// objects kept in the run's GameData, a pool), each through <see cref="Bootstrap.GameRestart"/>. Prints the
/// process's managed memory after 10 and after 1,000 restarts: the two should be within a few MB.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SceneRestartSoak
{
    private const int LevelObjects = 300;

    /// <summary>Builds a level on entry (as level loading does) and keeps it in the run's data.</summary>
    private sealed class LevelSystem : GameSystem, IIniting
    {
        public void OnInit()
        {
            var level = Scene.CreateObject("Level");
            for (var i = 0; i < LevelObjects; i++) Scene.CreateObject($"Piece {i}", level.Transform);
            gameData.LevelProperites.CurrentLevelObject = level;
            var template = new SceneObject("Coin");
            // The pool is pointed at this run's scene before it is filled, as the scene of the
            // previous run is gone by now.
            PoolingSystem.TargetScene = Scene;
            PoolingSystem.InitPool(template, 8, false, 0);
            PoolingSystem.GetObject(template);
        }
    }

    /// <summary>Restarts the run in its first update, as the result screens' buttons do.</summary>
    private sealed class RestartSystem : GameSystem, IUpdating
    {
        public void OnUpdate() => Bootstrap.GameRestart(0);
    }

    private sealed class OneScene(Func<SceneContent> build) : ISceneSource
    {
        public int Count => 1;
        /// <summary>
        /// Calls build on each load, so a run gets new objects and this source holds on to none of
        /// the old ones.
        /// </summary>
        public SceneContent Load(int buildIndex) => build();
    }

    /// <summary>
    /// Objects with finalizers survive the first collection; waiting for the finalizers and
    /// collecting again lets their memory go too, so the figure counts only what is still
    /// reachable.
    /// </summary>
    public static double Megabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    [Benchmark]
    public (double After10, double After1000) ThousandRestarts()
    {
        var host = new Host { Scenes = new OneScene(Build) };
        host.LoadSceneNow(0);
        var after10 = 0.0;
        // A thousand restarts; twelve in a smoke run.
        for (var restart = 1; restart <= Smoke.Count(1000, 12); restart++)
        {
            // Each run's update lists arrive at its first frame's drain; its second frame restarts it.
            host.Frame(0.02f);
            host.Frame(0.02f);
            if (restart == 10) after10 = Megabytes();
        }
        var after1000 = Megabytes();
        Console.WriteLine($"// Managed memory after 10 restarts: {after10:F2} MB; after 1,000 restarts: {after1000:F2} MB; offered objects: {Bootstrap.ItemsToInject.Count}");
        return (after10, after1000);
    }

    private static SceneContent Build()
    {
        var root = new SceneObject("Framework");
        root.AddComponent(Set(new Bootstrap(), "config", new GameConfig()));
        // Set returns its target, so calls nest, with the innermost applied first.
        root.AddComponent(Set(Set(Set(new GameStateInstaller(), "useArray", true), "getFromScene", true), "gameStatesOrder", new[] { EGamestate.Load, EGamestate.Game }));
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent<InjectionsInstaller>();

        var states = new SceneObject("States");
        // The order of this list matters: AddSystem picks a state by its place among the children,
        // and index 1 is Game. Transitions go from Load to Game and from there to Victory or Lose,
        // which lead nowhere.
        foreach (var (type, allowed) in new[] { (EGamestate.Load, new[] { EGamestate.Game }), (EGamestate.Game, new[] { EGamestate.Victory, EGamestate.Lose }), (EGamestate.Victory, []), (EGamestate.Lose, Array.Empty<EGamestate>()) })
        {
            var setuper = new SceneObject(type.ToString());
            setuper.AddComponent(Set(Set(new GameStateSetuper(), "type", type), "allowedTransitions", allowed));
            setuper.Transform.SetParent(states.Transform);
        }
        AddSystem<LevelSystem>(states, 1);
        AddSystem<RestartSystem>(states, 1);

        var ui = new SceneObject("UI");
        ui.AddComponent<UIManager>();
        // Makes a screen for each value of the enum, so a new state gets one without a change
        // here.
        foreach (var type in Enum.GetValues<EGamestate>())
        {
            var screen = new SceneObject($"{type} screen");
            screen.AddComponent(Set(new UIScreen(), "type", type));
            new SceneObject("Root").Transform.SetParent(screen.Transform);
            screen.Transform.SetParent(ui.Transform);
        }
        return new SceneContent("soak", [root, states, ui]);
    }

    /// <summary>
    /// The state objects must already be parented to states, since GetChild looks them up by index.
    /// </summary>
    private static void AddSystem<T>(SceneObject states, int stateIndex) where T : GameSystem, new()
    {
        var child = new SceneObject(typeof(T).Name);
        child.AddComponent<T>();
        child.Transform.SetParent(states.Transform.GetChild(stateIndex));
    }

    private static T Set<T>(T target, string field, object value) where T : class
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level of the hierarchy is searched in turn, most derived first. Fields are named by
        // string, so renaming one in the framework shows up here only at run time, as
        // MissingFieldException.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (info is null) continue;
            info.SetValue(target, value);
            return target;
        }
        throw new MissingFieldException(typeof(T).Name, field);
    }
}
