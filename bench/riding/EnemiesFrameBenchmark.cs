using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Input;
using Foamride.Engine.Physics;
using Foamride.Engine.Render;
using Foamride.Engine.UI;
using Foamride.Game;
using Tarvel;
using static Foamride.Bench.BenchScene;

namespace Foamride.Bench.Riding;

/// <summary>
/// One whole host frame (one physics step, 0.02 s) of a heavy level while the shipped player chair rides it
/// with the pointer held, steering a little about the middle of the road: 50 shipped road pieces over 1000
/// units, obstacles on the enemies' obstacle layer and five shipped enemy chairs (the most a level has)
/// racing among them. The baseline is the same level and the same riding systems, the enemy system among
/// them, with no enemies; beside it the same with twenty enemies, four rows of five. Goals: the frame with five
/// enemies under 0.33 ms (a 60 Hz frame 50 times faster than real time), twenty enemies at most 4.5 times the
/// cost of five (linear in their number), and no allocation per frame. Every chair must be riding: a run whose
/// player chair stood at an obstacle fails in the cleanup instead of reporting the cost of a chair at rest.
/// <para>
/// The player's chair rides on a layer of its own that passes through the obstacles (it steers about the middle
/// of the road and would stop at the first one ahead of it, leaving the baseline a chair at rest); the enemies
/// still see it and ride round it.
/// <para>
/// Two layouts. <see cref="Slalom"/> off: the heaviest fair course, an obstacle every 12 units beside the
/// middle of the road, alternately left and right (80 in all): the enemies in the outer lanes meet one ahead
/// about once a second and search for a way round. On: an obstacle every 8 units across all three lanes in
/// turn (120), so close that every enemy finds one ahead of its lane in nearly every frame and searches the
/// fan each time: the cost of planning at its worst.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class EnemiesFrameBenchmark
{
    private const float FrameTime = GameTime.FixedStep;
    private const int Enemies = 5;
    private const int ManyEnemies = 20;

    /// <summary>The player's chair's layer here: it does not collide with the obstacles' layer 7.</summary>
    private const int PlayerLayer = 9;
    private const float RoadEnd = 900f;

    private Host host = null!;
    private Transform chair = null!;
    private readonly List<Transform> riders = new();
    private HeldPointer pointer = null!;
    private GameData data = null!;
    private float travelled;
    private long frames;

    [Params(false, true)]
    public bool Slalom { get; set; }

    [GlobalSetup(Target = nameof(WithoutEnemies))]
    public void SetupWithout() => Setup(enemies: 0);

    [GlobalSetup(Target = nameof(WithEnemies))]
    public void SetupWith() => Setup(enemies: Enemies);

    [GlobalSetup(Target = nameof(WithTwentyEnemies))]
    public void SetupWithMany() => Setup(enemies: ManyEnemies);

    [Benchmark(Baseline = true)]
    public void WithoutEnemies() => Frame();

    [Benchmark]
    public void WithEnemies() => Frame();

    [Benchmark]
    public void WithTwentyEnemies() => Frame();

    /// <summary>The player's chair rode on: at least 0.1 units a frame on average (it rides about 0.24).</summary>
    [GlobalCleanup]
    public void CheckRiding()
    {
        if (frames > 0 && travelled / frames < 0.1f)
            throw new InvalidOperationException($"The player's chair rode {travelled:F1} units in {frames} frames: it stood still.");
    }

    private void Frame()
    {
        var z = chair.Position.Z;
        host.Frame(FrameTime);
        travelled += chair.Position.Z - z;
        frames++;
        // An endless course: a chair is put back before the road ends (an enemy's progress follows its chair).
        foreach (var rider in riders)
            if (rider.Position.Z > RoadEnd) rider.Position -= new Vector3(0f, 0f, RoadEnd - 20f);
        if (data.FuelStorage.FuelAmount < 20) data.FuelStorage.ChangeFuelAmount(80);
        pointer.Position = new Vector2(270f + 40f * MathF.Sin(host.Time.FrameCount * 0.02f), 700f);
    }

    private void Setup(int enemies)
    {
        pointer = new HeldPointer();
        host = new Host(new HostOptions { Seed = 1 }) { Scenes = new OneScene(() => Scene(enemies, Slalom)) };
        host.Input.Source = pointer;
        ((PhysicsWorld)host.Physics).SetLayersCollide(PlayerLayer, 7, false);
        host.LoadSceneNow(0);
        host.Frame(FrameTime);
        Bootstrap.ItemsToInject.OfType<GameEvents>().Last().RaceIsStarted = true;
        data = Bootstrap.ItemsToInject.OfType<GameData>().Last();
        chair = host.Scene.FindFirst<Player>()!.Transform;
        for (var i = 0; i < 150; i++) host.Frame(FrameTime);
        riders.Clear();
        riders.Add(chair);
        foreach (var enemy in host.Scene.FindAll<Enemy>()) riders.Add(enemy.Transform);
        if (riders.Count != enemies + 1) throw new InvalidOperationException($"{riders.Count - 1} enemies in the scene, not {enemies}.");
        if (chair.Position.Z < 5f) throw new InvalidOperationException("The chair is not riding.");
        foreach (var rider in riders.Skip(1))
            if (rider.Position.Z < 5f) throw new InvalidOperationException($"{rider.SceneObject} is not racing.");
    }

    private static SceneContent Scene(int enemies, bool slalom)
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
        AddSystem(state, Set(new LevelLoadingSystem(), "_levels", new[] { Level(enemies, slalom) }));
        AddSystem(state, new UserInputSystem());
        AddSystem(state, new FuelControlSystem());
        AddSystem(state, new PlayerMovementSystem());
        AddSystem(state, new CameraFollowingSystem());
        AddSystem(state, new PlayerStoppingCheckSystem());
        var rivals = Set(new EnemiesMovementSystem(), "_speed", 12f);
        Set(rivals, "_speedMultiplier", 1f);
        Set(rivals, "_chaseDistance", 15f);
        AddSystem(state, rivals);

        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.Rotation = Euler.ToQuaternion(15f, 0f, 0f);
        camera.AddComponent<Camera>();
        var player = Copy("templates/player.json", new Vector3(0f, 0.1f, 0f));
        foreach (var part in player.GetComponentsInChildren<Collider>()) part.SceneObject.Layer = PlayerLayer;
        return new SceneContent("enemies frame bench", [root, state, Ui(), camera, player]);
    }

    /// <summary>The course as one level object: road pieces, the obstacles, the enemies at the start.</summary>
    private static SceneObject Level(int enemies, bool slalom)
    {
        var level = new SceneObject("Level");
        for (var i = 0; i < 50; i++) Copy("templates/road-straight.json", new Vector3(0f, 0f, -20f + 20f * i)).Transform.SetParent(level.Transform);
        var count = slalom ? 120 : 80;
        for (var i = 0; i < count; i++)
        {
            var obstacle = new SceneObject("Obstacle") { Layer = 7 };
            obstacle.Transform.SetParent(level.Transform);
            obstacle.Transform.LocalPosition = slalom
                ? new Vector3((i % 3 - 1) * 2.5f, 0.5f, 20f + 8f * i)
                : new Vector3((i % 2 == 0 ? -1f : 1f) * 2.5f, 0.5f, 20f + 12f * i);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.4f);
        }
        // Rows of five beside and behind the player's start, 3 units apart.
        for (var i = 0; i < enemies; i++)
            Copy("templates/enemy.json", new Vector3(-3f + 1.5f * (i % 5), 0.1f, -4f + 2f * (i % 2) - 3f * (i / 5))).Transform.SetParent(level.Transform);
        return level;
    }

    /// <summary>The UI the fuel system needs: the manager and the game screen with its gauge.</summary>
    private static SceneObject Ui()
    {
        var ui = new SceneObject("UI");
        var background = new SceneObject("Background");
        background.Transform.SetParent(ui.Transform);
        ui.AddComponent(Set(new UIManager(), "backgroundScreen", background.AddComponent<UiImage>()));
        var screen = new SceneObject("GameScreen");
        var screenRoot = new SceneObject("Root");
        screenRoot.Transform.SetParent(screen.Transform);
        var text = Child(screenRoot, "Level").AddComponent<UiText>();
        var slider = Child(screenRoot, "Fuel").AddComponent<UiSlider>();
        slider.MaxValue = 100f;
        var game = Set(new GameUIScreen(), "type", EGamestate.Game);
        Set(game, "_levelNumberText", text);
        Set(game, "_fuelAmountSlider", slider);
        Set(game, "_startWindow", Child(screenRoot, "StartWindow"));
        screen.AddComponent(game);
        screen.Transform.SetParent(ui.Transform);
        return ui;
    }

    private static SceneObject Copy(string template, Vector3 position)
    {
        var copy = TemplateCopier.Copy(Library.Value.LoadTemplate(template));
        copy.Transform.LocalPosition = position;
        return copy;
    }

    private static readonly Lazy<AssetLibrary> Library = new(() => new AssetLibrary(AssetsRoot.Locate(FindAssets()),
        new TypeRegistry(typeof(Player).Assembly, typeof(GameSystem).Assembly, typeof(PlayerMovementSystem).Assembly)));

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, AssetsRoot.FolderName);
            if (Directory.Exists(Path.Combine(candidate, "templates"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/templates above " + AppContext.BaseDirectory);
    }

    private sealed class HeldPointer : IPointerSource
    {
        public Vector2 Position { get; set; } = new(270f, 700f);
        public PointerSample Sample(long frame) => new(true, Position);
    }

    private sealed class OneScene(Func<SceneContent> build) : ISceneSource
    {
        public int Count => 1;
        public SceneContent Load(int buildIndex) => build();
    }
}
