namespace Foamride.Game.Tests.Bot;

/// <summary>
/// A small straight course for the bot to read, built in code: a level of one road on the steering layer
/// (8 wide, from z = -10 on) loaded by the real level loader, the scene's camera behind and above the chair,
/// and whatever hazards and pick-ups a test puts on it. Nothing moves the chair: a test looks at what the bot
/// decides from where the chair stands, and where the game's own pointer ray would take it.
/// </summary>
internal sealed class BotCourse : IDisposable
{
    private readonly List<Action<SceneObject>> parts = new();

    public BotCourse() => Run = new RaceRun(Build);

    public RaceRun Run { get; }
    public AutoPlayer Bot { get; private set; } = null!;

    public BotCourse Obstacle(float x, float z, float width, float depth = 1f) => Add(level =>
    {
        var block = Part(level, "Block", new Vector3(x, 0.6f, z), layer: 7);
        block.AddComponent(new BoxCollider { Size = new Vector3(width, 1.2f, depth) });
        block.AddComponent<Obstacle>();
    });

    public BotCourse LoseZone(float x, float z, float width, float depth) => Add(level =>
    {
        var zone = Part(level, "LoseZone", new Vector3(x, 0.5f, z));
        zone.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, depth), IsTrigger = true });
        zone.AddComponent<LoseZoneComponent>();
    });

    public BotCourse PickUp(float x, float z) => Add(level =>
    {
        var pickUp = Part(level, "PickUp", new Vector3(x, 0f, z));
        pickUp.AddComponent(new SphereCollider { Radius = 0.9f, Center = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
        pickUp.AddComponent(new FireExtinguisherComponent().With("_fuelAddition", 30));
    });

    /// <summary>
    /// Starts the game with the bot as the pointer and runs until the race has started (the bot's press), so
    /// that it has read the course and is holding.
    /// </summary>
    public BotCourse Start(int fuel = 100)
    {
        Bot = new AutoPlayer(Run.Host);
        Run.Host.Input.Source = Bot;
        Run.Start().RunFrames(2);
        if (fuel != 100) Run.GameData.FuelStorage.ChangeFuelAmount(fuel - 100);
        FramesToStart = Run.RunUntil(() => Events.RaceIsStarted, 120);
        Run.RunFrames(3);
        return this;
    }

    /// <summary>Frames from the start of the game state to the press that started the race.</summary>
    public int FramesToStart { get; private set; }

    public GameInput Input => Offered.Last<GameInput>();
    public GameEvents Events => Offered.Last<GameEvents>();

    /// <summary>Where the game steers the chair: the input system's target from the bot's pointer, after one more frame.</summary>
    public float PointedX()
    {
        Run.RunFrames();
        Assert.True(Run.Host.Input.Held);
        return Input.TargetPositionX;
    }

    /// <summary>The world x of the bot's planned line where it reaches <paramref name="z"/>.</summary>
    public float PlannedXAt(float z)
    {
        var rows = Bot.Planner.RowProgress;
        var best = 0;
        for (var r = 1; r < rows.Length; r++)
            if (MathF.Abs(rows[r] - z) < MathF.Abs(rows[best] - z)) best = r;
        Assert.True(MathF.Abs(rows[best] - z) < 0.5f, $"the plan reaches z = {z}");
        return Bot.Planner.Line[best];
    }

    public void Dispose() => Run.Dispose();

    private BotCourse Add(Action<SceneObject> part)
    {
        parts.Add(part);
        return this;
    }

    private void Build(RaceScene scene)
    {
        var level = new SceneObject("Level 1");
        var road = Part(level, "Road", new Vector3(0f, -0.5f, 190f), layer: 6);
        road.AddComponent(new BoxCollider { Size = new Vector3(8f, 1f, 400f) });
        foreach (var part in parts) part(level);
        scene.Levels.Add(level);
        scene.System<LevelLoadingSystem>(EGamestate.Load).With("_levels", scene.Levels.ToArray());
        scene.System<UserInputSystem>(EGamestate.Game);
        scene.System<GameStartingSystem>(EGamestate.Game);
        scene.System<LevelFailedSystem>(EGamestate.Game);
        scene.System<LevelNextSystem>(EGamestate.Victory);
        scene.System<LevelRestartSystem>(EGamestate.Lose);
        scene.PlayerObject.Transform.Position = new Vector3(0f, 0.1f, 0f);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 3.1f, -5f);
        camera.Transform.Rotation = Euler.ToQuaternion(18f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 60f });
        scene.AddRoot(camera);
    }

    private static SceneObject Part(SceneObject level, string name, Vector3 position, int layer = 0)
    {
        var part = new SceneObject(name) { Layer = layer };
        part.Transform.SetParent(level.Transform);
        part.Transform.LocalPosition = position;
        return part;
    }
}
