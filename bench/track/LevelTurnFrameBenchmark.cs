using System.Numerics;
using BenchmarkDotNet.Attributes;
using Foamride.Bench.Physics;
using Foamride.Engine;
using Foamride.Engine.Physics;
using Foamride.Game;
using Tarvel;
using static Foamride.Bench.BenchScene;

namespace Foamride.Bench.Track;

/// <summary>
/// One whole host frame of a heavy level (the 500 static boxes of <see cref="Course"/>: road tiles, walls and
/// obstacles, all children of the level object) while the player's chair rides, with and without a bend being
/// turned. In the turning frame the turn system re-poses the level object and the physics step re-poses all
/// 500 course colliders; the straight frame is the same scene with no turn running. Each frame is one
/// physics step long (0.02 s). The turn is authored slow (170 degrees at 0.0005), so every measured frame is
/// a frame of the same turn.
/// </summary>
[MemoryDiagnoser]
public class LevelTurnFrameBenchmark
{
    private const float FrameTime = GameTime.FixedStep;
    private Host host = null!;

    [GlobalSetup(Target = nameof(TurningFrame))]
    public void SetupTurning() => Setup(turn: true);

    [GlobalSetup(Target = nameof(StraightFrame))]
    public void SetupStraight() => Setup(turn: false);

    [Benchmark(Baseline = true)]
    public void StraightFrame() => host.Frame(FrameTime);

    [Benchmark]
    public void TurningFrame() => host.Frame(FrameTime);

    private void Setup(bool turn)
    {
        host = new Host(new HostOptions { Seed = 1 }) { Scenes = new OneScene(() => Scene(turn)) };
        host.LoadSceneNow(0);
        // Into the turn (the trigger is met in the first physics step) and past the one-frame deferral of the update lists.
        for (var i = 0; i < 10; i++) host.Frame(FrameTime);
        var turning = Bootstrap.GetSystem<MoveRotationChangeSystem>().IsTurning;
        if (turning != turn) throw new InvalidOperationException($"The level is {(turning ? "" : "not ")}turning.");
    }

    private static SceneContent Scene(bool turn)
    {
        var root = new SceneObject("Framework");
        root.AddComponent(Set(new Bootstrap(), "config", new GameConfig { AssetName = "config" }));
        var installer = Set(new GameStateInstaller(), "useArray", true);
        Set(installer, "getFromScene", true);
        Set(installer, "gameStatesOrder", new[] { EGamestate.Game });
        root.AddComponent(installer);
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent<InjectionsInstaller>();

        var state = new SceneObject("Game state");
        state.AddComponent(Set(new GameStateSetuper(), "type", EGamestate.Game));
        var level = Level(turn);
        AddSystem(state, Set(new LevelLoadingSystem(), "_levels", new[] { level }));
        AddSystem(state, Set(new MoveRotationChangeSystem(), "_changeSpeed", 0.0005f));
        AddSystem(state, new CheckPointHandleSystem());
        AddSystem(state, new ObstacleCollisionSystem());

        var chair = new SceneObject("Player");
        // Above the obstacles and between the walls, so the ride itself touches nothing.
        chair.Transform.Position = new Vector3(0f, 2.5f, Course.Pivot.Z - 0.5f);
        chair.AddComponent<Player>();
        chair.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1f);
        chair.AddComponent(new PhysicsBody { UseGravity = false, Mass = 20f });
        chair.AddComponent<Ride>();
        return new SceneContent("level turn bench", [root, state, chair]);
    }

    /// <summary>The course as one level object; the turn trigger sits just ahead of the chair.</summary>
    private static SceneObject Level(bool turn)
    {
        var level = new SceneObject("Level");
        foreach (var s in Course.Statics())
        {
            var box = new SceneObject("Box") { Layer = s.Layer };
            box.Transform.SetParent(level.Transform);
            box.Transform.LocalPosition = s.Position;
            box.Transform.LocalRotation = s.Rotation;
            box.AddComponent<BoxCollider>().Size = s.Size;
            if (s.Layer == Course.ObstacleLayer) box.AddComponent<Obstacle>();
        }
        if (turn)
        {
            var trigger = new SceneObject("Turn");
            trigger.Transform.SetParent(level.Transform);
            trigger.Transform.LocalPosition = Course.Pivot + new Vector3(0f, 2.5f, 0f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(12f, 2f, 1f);
            box.IsTrigger = true;
            trigger.AddComponent(Set(new MoveRotationChangeComponent(), "_deltaRotationY", 170f));
        }
        return level;
    }

    /// <summary>Rides the chair along +Z at 10 units a second by writing its pose each physics step, as player movement does.</summary>
    private sealed class Ride : Component, IFixedStepCallback
    {
        public void OnFixedStep() => Transform.Position += new Vector3(0f, 0f, 10f * Time.FixedDeltaTime);
    }

    private sealed class OneScene(Func<SceneContent> build) : ISceneSource
    {
        public int Count => 1;
        public SceneContent Load(int buildIndex) => build();
    }
}
