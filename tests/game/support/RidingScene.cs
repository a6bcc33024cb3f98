namespace Foamride.Game.Tests.Support;

/// <summary>
/// A game scene built in code, laid out as the scene file lays it out: the framework root (bootstrap and
/// installers), one Game state whose systems are its children in the order added, the UI with the game
/// screen and its fuel gauge, a camera, and whatever course pieces and chairs a test adds.
/// </summary>
public sealed class RidingScene
{
    private readonly GameSceneBuilder scene = new();

    public RidingScene()
    {
        scene.State(EGamestate.Game, [EGamestate.Victory, EGamestate.Lose], "Game state");
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3f, -6f);
        cameraObject.Transform.LocalRotation = Euler.ToQuaternion(15f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        scene.Add(cameraObject);

        var screen = scene.Screen<GameUIScreen>(EGamestate.Game, out var root, "GameScreen", "Root");
        var levelText = GameSceneBuilder.Widget<UiText>(root, "Level");
        GameSceneBuilder.Child(root, "Fuel").AddComponent(FuelSlider);
        var startWindow = GameSceneBuilder.Child(root, "StartWindow");
        screen.With("_levelNumberText", levelText).With("_fuelAmountSlider", FuelSlider).With("_startWindow", startWindow);
    }

    public Camera Camera { get; }
    public UiSlider FuelSlider { get; } = new() { MinValue = 0f, MaxValue = 100f };

    /// <summary>Adds a system under the Game state, after those added before.</summary>
    public T System<T>(T system) where T : GameSystem => scene.System(EGamestate.Game, system);

    public T System<T>() where T : GameSystem, new() => System(new T());

    public SceneObject Add(SceneObject root) => scene.Add(root);

    /// <summary>A flat static road on the steering layer: its top face at y = 0, from z = -10 on, <paramref name="width"/> wide.</summary>
    public SceneObject Road(float length = 400f, float width = 10f, int layer = 6)
    {
        var road = new SceneObject("Road") { Layer = layer };
        road.Transform.LocalPosition = new Vector3(0f, -0.5f, length / 2f - 10f);
        road.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, length) });
        return Add(road);
    }

    /// <summary>A static trigger box at <paramref name="position"/> carrying <paramref name="component"/>.</summary>
    public T Trigger<T>(T component, Vector3 position, Vector3 size, string name = "Trigger") where T : Component
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        obj.AddComponent(component);
        Add(obj);
        return component;
    }

    /// <summary>
    /// The shipped player template on a long wide road (1000 x 8 units), its chair just above it at the origin,
    /// with the systems that fuel, drive and follow it in the order the game state lists them; the test adds
    /// what comes after them. Input is set by the test, not by a pointer.
    /// </summary>
    public static RidingScene ShippedPlayerOnRoad(out Player player)
    {
        var scene = new RidingScene();
        scene.Road(length: 1000f, width: 8f);
        var chair = TestChairs.ShippedPlayer(new Vector3(0f, 0.1f, 0f));
        scene.Add(chair);
        scene.System<FuelControlSystem>();
        scene.System<PlayerMovementSystem>();
        scene.System<CameraFollowingSystem>();
        player = chair.GetComponent<Player>()!;
        return scene;
    }

    public SceneContent Build() => scene.Build("riding test");
}
