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
/// One whole host frame (one physics step, 0.02 s) while the shipped player chair rides a flat road with the
/// pointer held and steering: input, fuel, player movement through the motion model, the camera and the
/// stopping check, with the physics of the chair and its welded rider. The baseline is the same framework
/// scene with no systems and nothing on the road. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RidingFrameBenchmark
{
    private const float FrameTime = GameTime.FixedStep;
    private Host host = null!;
    private Transform chair = null!;
    private HeldPointer pointer = null!;
    private GameData data = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(riding: false);

    [GlobalSetup(Target = nameof(RidingFrame))]
    public void SetupRiding() => Setup(riding: true);

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Frame(FrameTime);

    [Benchmark]
    public void RidingFrame()
    {
        host.Frame(FrameTime);
        // An endless road: the chair is put back before it reaches the end, the way a turn re-poses the level.
        if (chair.Position.Z > 900f) chair.Position = new Vector3(chair.Position.X, chair.Position.Y, 0f);
        // Fuel for ever: an empty tank would stop the chair.
        if (data.FuelStorage.FuelAmount < 20) data.FuelStorage.ChangeFuelAmount(80);
        // Swing the pointer from side to side, so the chair keeps steering.
        pointer.Position = new Vector2(270f + 200f * MathF.Sin(host.Time.FrameCount * 0.02f), 700f);
    }

    private void Setup(bool riding)
    {
        pointer = new HeldPointer();
        host = new Host(new HostOptions { Seed = 1 }) { Scenes = new OneScene(() => Scene(riding)) };
        host.Input.Source = pointer;
        host.LoadSceneNow(0);
        for (var i = 0; i < 100; i++) host.Frame(FrameTime);
        if (riding)
        {
            chair = host.Scene.FindFirst<Player>()!.Transform;
            data = Bootstrap.ItemsToInject.OfType<GameData>().Last();
            if (chair.Position.Z < 5f) throw new InvalidOperationException("The chair is not riding.");
        }
    }

    private static SceneContent Scene(bool riding)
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
        var ui = Ui();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.Rotation = Euler.ToQuaternion(15f, 0f, 0f);
        camera.AddComponent<Camera>();
        if (!riding) return new SceneContent("empty frame bench", [root, state, ui, camera]);

        AddSystem(state, new UserInputSystem());
        AddSystem(state, new FuelControlSystem());
        AddSystem(state, new PlayerMovementSystem());
        AddSystem(state, new CameraFollowingSystem());
        AddSystem(state, new PlayerStoppingCheckSystem());

        var road = new SceneObject("Road") { Layer = 6 };
        road.Transform.Position = new Vector3(0f, -0.5f, 490f);
        road.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 1000f);
        var player = TemplateCopier.Copy(Library.Value.LoadTemplate("templates/player.json"));
        player.Transform.Position = new Vector3(0f, 0.1f, 0f);
        return new SceneContent("riding frame bench", [root, state, ui, camera, road, player]);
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
