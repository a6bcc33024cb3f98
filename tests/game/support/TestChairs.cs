using Foamride.Engine.Fx;

namespace Foamride.Game.Tests.Support;

/// <summary>Player chairs for tests: one built in code with plain tuning, or a copy of the shipped player template.</summary>
public static class TestChairs
{
    /// <summary>Every class a game data file may name: the records' (the chairs), the framework's and the game's.</summary>
    public static TypeRegistry GameTypes { get; } =
        new(typeof(Chair).Assembly, typeof(Tarvel.GameSystem).Assembly, typeof(ChairMovementSystem).Assembly);

    private static readonly Lazy<AssetLibrary> Library = new(() => new AssetLibrary(TestAssets.Shipped, GameTypes));

    /// <summary>The shipped asset library, with the game's classes registered.</summary>
    public static AssetLibrary Assets => Library.Value;

    /// <summary>A detached copy of the shipped player template at <paramref name="position"/>.</summary>
    public static SceneObject ShippedPlayer(Vector3 position)
    {
        var copy = TemplateCopier.Copy(Assets.LoadTemplate("templates/player.json"));
        copy.Transform.LocalPosition = position;
        return copy;
    }

    /// <summary>
    /// A bare player chair: a wheel base, a jet and a rider root as children, linear curves that pass the
    /// steering through unchanged, and (with <paramref name="body"/>) a dynamic body on a box that contains
    /// the chair's origin, so the ground probe below the origin sees the road and not the chair.
    /// </summary>
    public static Player Player(Vector3 position, bool body = false, float sideSpeed = 5f, Action<ChairMotionProperties>? tune = null)
    {
        var root = new SceneObject("Player");
        root.Transform.LocalPosition = position;
        var wheelBase = Child(root, "WheelBase");
        var jet = Child(root, "Jet").AddComponent<ParticleSystem>();
        jet.Looping = true;
        var ragdoll = Child(root, "Ragdoll");
        ragdoll.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);

        var props = PlainMotion(wheelBase.Transform);
        tune?.Invoke(props);
        var player = new Player()
            .With("_sideSpeed", sideSpeed)
            .With("_chairMotionProperties", props)
            .With("_fireExtinguisherParticleSystem", jet)
            .With("_ragdoll", ragdoll.Transform);
        root.AddComponent(player);
        if (body)
        {
            root.AddComponent(new PhysicsBody { Mass = 20f });
            // From 0.1 below the origin (the floor) to 0.4 above it.
            root.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.5f, 0.6f), Center = new Vector3(0f, 0.15f, 0f) });
        }
        return player;
    }

    /// <summary>
    /// Player movement as the riding tests tune it: base speed 10 units a second, acceleration 3 and
    /// deceleration 1, steering at most <paramref name="maxOffcetX"/> units either side of the middle.
    /// </summary>
    public static PlayerMovementSystem PlainMovement(float maxOffcetX = 4f) => new PlayerMovementSystem()
        .With("_maxOffcetX", maxOffcetX)
        .With("_speed", 10f)
        .With("_acceleration", 3f)
        .With("_deceleration", 1f);

    /// <summary>
    /// The motion tuning of the chairs built in code, the player's and the enemies': moderate turn and roll
    /// limits and rates, and linear curves that pass the steering through unchanged.
    /// </summary>
    public static ChairMotionProperties PlainMotion(Transform wheelBase) => new()
    {
        ChairDownPart = wheelBase,
        MaxChairRotateZ = 10f,
        MaxChairRotateY = 20f,
        DownPartRotateSpeed = 10f,
        DownPartRadius = 0.3f,
        RotateChangeSpeed = 8f,
        DirectionChangeSpeed = 10f,
        ZChangeSpeed = 10f,
        TurningMultiplierY = 20f,
        TurningMultiplierZ = 10f,
        _sideMoveCurve = FloatCurve.Linear(0f, 0f, 1f, 1f),
        _sideMoveCurveDeserelation = FloatCurve.Linear(0f, 0f, 1f, 1f),
        _rotateYCurve = FloatCurve.Linear(0f, 0f, 1f, 1f),
        _rotateZCurve = FloatCurve.Linear(0f, 0f, 1f, 1f),
    };

    private static SceneObject Child(SceneObject parent, string name) => GameSceneBuilder.Child(parent, name);
}
