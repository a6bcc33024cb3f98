namespace Foamride.Game.Tests.Support;

/// <summary>
/// A riding scene with enemy chairs: a flat road (top at y = 0, 10 wide), the player's chair standing on it
/// (no body), the enemies the test adds and the enemy system with plain values: half-width 4, view 20,
/// base speed 10, chase distance 10. The scene starts with the run, and the test has the system at hand.
/// </summary>
public sealed class EnemyCourse
{
    public const float HalfWidth = 4f;
    public const float ViewDistance = 20f;
    public const float Speed = 10f;
    public const float ChaseDistance = 10f;

    private readonly RidingScene scene = new();
    private readonly List<Enemy> enemies = new();

    public EnemyCourse(float roadLength = 400f)
    {
        scene.Road(roadLength);
        Player = TestChairs.Player(new Vector3(0f, 0.1f, 0f));
        scene.Add(Player.SceneObject);
    }

    public RidingRun Run { get; private set; } = null!;
    public EnemiesMovementSystem System { get; private set; } = null!;
    public Player Player { get; }
    public IReadOnlyList<Enemy> Enemies => enemies;
    public RidingScene Scene => scene;

    public EnemyCourse WithEnemy(Vector3 position, string? name = null)
    {
        var enemy = TestEnemies.Enemy(position, name ?? $"Enemy {enemies.Count + 1}");
        enemies.Add(enemy);
        scene.Add(enemy.SceneObject);
        return this;
    }

    public EnemyCourse With(SceneObject root)
    {
        scene.Add(root);
        return this;
    }

    /// <summary>Adds more systems before the enemy system starts (in the order given, before it).</summary>
    public EnemyCourse Before(Action<RidingScene> add)
    {
        add(scene);
        return this;
    }

    public EnemyCourse Start(Action<EnemiesMovementSystem>? tune = null)
    {
        var system = new EnemiesMovementSystem()
            .With("_maxOffcetX", HalfWidth)
            .With("_viewDistance", ViewDistance)
            .With("_speed", Speed)
            .With("_chaseDistance", ChaseDistance);
        tune?.Invoke(system);
        System = scene.System(system);
        Run = new RidingRun(scene);
        return this;
    }

    public GameData Data => Run.Data;
    public GameEvents Events => Run.Events;

    public EnemiesMovementSystem.MoveProperties Plan(int enemy) => System.GetMoveProperties(enemies[enemy]);

    /// <summary>The enemy's offset across its lane and progress along the course, from its pose now.</summary>
    public (float Progress, float Offset) Place(int enemy)
    {
        var piece = -1;
        var level = Data.LevelProperites.CurrentLevelObject?.Transform;
        var world = enemies[enemy].Transform.Position;
        var progress = System.Course.Project(level?.InverseTransformPoint(world) ?? world, ref piece, out var offset);
        return (progress, offset);
    }
}
