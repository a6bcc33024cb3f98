namespace Foamride.Game.Tests.Track;

/// <summary>
/// A course scene built in code the way scene and level files lay it out: the framework root, one Game
/// state whose systems are its children (the level's placement first, the course systems, the rider), a
/// camera, the player chair and a level object whose children are the road and the course components.
/// Positions of course pieces are in the level's own frame; the road runs along the level's +Z.
/// </summary>
public sealed class TrackScene
{
    public const float RoadWidth = 8f;
    public const float ChairHeight = 0.6f;
    private readonly GameSceneBuilder scene = new() { Background = false };

    /// <param name="realLevelFlow">
    /// The level loader copies <see cref="Level"/> (then a template) into the scene, and lost runs switch to a
    /// Lose state; otherwise <see cref="Level"/> itself is in the scene and a lost run changes no state.
    /// </param>
    /// <param name="level">A level made elsewhere (read from a level file); a new empty one otherwise.</param>
    /// <param name="realRiding">
    /// The player chair is a full chair driven by player movement through the motion model (held by the
    /// test through <see cref="GameInput.Accelerate"/>); otherwise a box driven by <see cref="RiderStandIn"/>.
    /// </param>
    public TrackScene(bool realLevelFlow = false, SceneObject? level = null, bool realRiding = false)
    {
        RealLevelFlow = realLevelFlow;
        Level = level ?? new SceneObject("Level");
        scene.State(EGamestate.Game, [EGamestate.Lose], "Game state");
        scene.State(EGamestate.Lose, [], "Lose state");
        if (realRiding)
        {
            PlayerTemplate = TestChairs.Player(new Vector3(0f, 0.1f, -100f), body: true);
            PlayerStart = new Vector3(0f, 0.1f, 0f);
        }
        else
        {
            PlayerTemplate = MakePlayerTemplate();
        }
        if (realLevelFlow) Add(new LevelLoadingSystem().With("_levels", new[] { Level }));
        else Add(new LevelPlacement { Level = Level });
        Records = Add(new RecordsProbe());
        Turns = Add(new MoveRotationChangeSystem().With("_changeSpeed", 1f));
        CheckPoints = Add(new CheckPointHandleSystem());
        Respawn = Add(new PlayerRespawnSystem().With("_playerTemplate", PlayerTemplate).With("_respawnDelay", 0.5f));
        Obstacles = Add(new ObstacleCollisionSystem());
        LoseZones = Add(new LoseZoneSystem());
        if (realRiding)
        {
            Movement = Add(TestChairs.PlainMovement(RoadWidth / 2f - 0.5f));
        }
        else
        {
            Rider = Add(new RiderStandIn());
        }
        if (realLevelFlow) Add(new LevelFailedSystem());
    }

    public bool RealLevelFlow { get; }

    public SceneObject Level { get; }
    public Player PlayerTemplate { get; }
    public RecordsProbe Records { get; }
    public MoveRotationChangeSystem Turns { get; }
    public CheckPointHandleSystem CheckPoints { get; }
    public PlayerRespawnSystem Respawn { get; }
    public ObstacleCollisionSystem Obstacles { get; }
    public LoseZoneSystem LoseZones { get; }
    public RiderStandIn Rider { get; } = null!;
    public PlayerMovementSystem? Movement { get; }

    /// <summary>The player chair now: the one the scene started with, then each respawned one.</summary>
    public Player CurrentPlayer => Respawn.Player;

    /// <summary>Where the player chair starts, in the world.</summary>
    public Vector3 PlayerStart { get; set; } = new(0f, ChairHeight, 0f);

    public Camera Camera { get; private set; } = null!;
    public Player Player { get; private set; } = null!;

    public GameData Data => Records.Data;
    public GameEvents Events => Records.Events;
    public GameInput Input => Records.Input;

    /// <summary>A straight of road from <paramref name="from"/> along the level-space heading <paramref name="heading"/> (degrees from +Z toward +X).</summary>
    public SceneObject Road(Vector3 from, float heading, float length)
    {
        var road = Child("Road", from + Vector3.Transform(new Vector3(0f, -0.5f, length / 2f), Rotation(heading)), heading);
        road.Layer = 6;
        road.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, 1f, length);
        return road;
    }

    public MoveRotationChangeComponent Turn(Vector3 at, float angle, float heading = 0f)
    {
        var trigger = Child("Turn", at, heading);
        Trigger(trigger, new Vector3(RoadWidth, 2f, 0.5f));
        var component = new MoveRotationChangeComponent().With("_deltaRotationY", angle);
        trigger.AddComponent(component);
        return component;
    }

    /// <summary>A checkpoint at <paramref name="at"/> whose respawn marker stands at <paramref name="marker"/>, facing <paramref name="markerHeading"/>.</summary>
    public CheckPointComponent CheckPoint(Vector3 at, Vector3 marker, float markerHeading = 0f, float heading = 0f)
    {
        var trigger = Child("CheckPoint", at, heading);
        Trigger(trigger, new Vector3(RoadWidth, 2f, 0.5f));
        var markerObject = Child("Respawn point", marker, markerHeading);
        var component = new CheckPointComponent().With("_checkPoint", markerObject.Transform);
        trigger.AddComponent(component);
        return component;
    }

    public Obstacle Obstacle(Vector3 at, GameFailType? kind = null)
    {
        var obstacle = Child("Obstacle", at + new Vector3(0f, 0.75f, 0f), 0f);
        obstacle.Layer = 7;
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, 1.5f, 0.4f);
        var component = new Obstacle();
        if (kind is { } k) component.With("_gameFailType", k);
        obstacle.AddComponent(component);
        return component;
    }

    public LoseZoneComponent LoseZone(Vector3 at, Vector3 size, GameFailType? kind = null)
    {
        var zone = Child("Lose zone", at, 0f);
        Trigger(zone, size);
        var component = new LoseZoneComponent();
        if (kind is { } k) component.With("_gameFailType", k);
        zone.AddComponent(component);
        return component;
    }

    /// <summary>A chair that is not the player's (an enemy's): a moving body without a <see cref="Game.Player"/>.</summary>
    public static SceneObject OtherChair(string name = "Enemy")
    {
        var chair = new SceneObject(name);
        chair.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1f);
        chair.AddComponent(new PhysicsBody { UseGravity = false, Mass = 20f });
        return chair;
    }

    public SceneContent Build()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = PlayerStart + new Vector3(0f, 3f, -5f);
        camera.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        Camera = camera.AddComponent<Camera>();

        var player = TemplateCopier.Copy(PlayerTemplate.SceneObject);
        player.Transform.Position = PlayerStart;
        Player = player.GetComponent<Player>()!;

        SceneObject[] level = RealLevelFlow ? [] : [Level];
        return scene.Build("track test", [camera, .. level, player]);
    }

    private T Add<T>(T system) where T : GameSystem => scene.System(EGamestate.Game, system);

    private SceneObject Child(string name, Vector3 at, float heading)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Level.Transform, keepWorldPose: false);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Rotation(heading);
        return obj;
    }

    private static void Trigger(SceneObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }

    private static Quaternion Rotation(float heading) => Mathx.AngleAxis(heading, Vector3.UnitY);

    private static Player MakePlayerTemplate()
    {
        var chair = new SceneObject("Player");
        chair.Transform.Position = new Vector3(0f, ChairHeight, -100f);
        var player = chair.AddComponent<Player>();
        chair.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1f);
        chair.AddComponent(new PhysicsBody { UseGravity = false, Mass = 20f });
        return player;
    }
}
