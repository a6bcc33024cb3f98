using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>What a course piece does to a chair that meets it.</summary>
public enum CourseThingKind
{
    /// <summary>A solid obstacle: throws the rider.</summary>
    Obstacle,

    /// <summary>A lose zone: an edge or a gap; loses the run.</summary>
    LoseZone,

    /// <summary>A prop that breaks: slows the player down.</summary>
    Prop,

    /// <summary>A fire extinguisher: fuel and a boost.</summary>
    PickUp,

    /// <summary>A speed lane.</summary>
    SpeedZone,

    /// <summary>An enemy chair: bumping into it costs both chairs speed.</summary>
    Chair,
}

/// <summary>
/// One course piece as a chair meets it: its kind, the corners of its collider's outline on the ground
/// (world x and z) and the axis-aligned rectangle round them.
/// </summary>
public readonly record struct CourseThing(CourseThingKind Kind, Vector2[] Outline, SceneObject Source)
{
    public Vector2 Min => Outline.Aggregate(Vector2.Min);
    public Vector2 Max => Outline.Aggregate(Vector2.Max);

    public bool Hurts => Kind is CourseThingKind.Obstacle or CourseThingKind.LoseZone;
    public Vector2 Centre => (Min + Max) / 2f;
}

/// <summary>Finds the course pieces a chair meets in the scene as it lies now, each with its footprint in world space.</summary>
public static class CourseSurvey
{
    /// <summary>Half the side of a chair's square on the ground, units.</summary>
    public const float ChairHalfSize = 0.35f;

    /// <summary>The pieces of the running scene (its active objects).</summary>
    public static List<CourseThing> Things(Scene scene) => Collect(new SceneFinder(scene));

    /// <summary>The pieces under <paramref name="root"/>, e.g. a level template, where it stands now.</summary>
    public static List<CourseThing> Things(SceneObject root) => Collect(new TreeFinder(root));

    private static List<CourseThing> Collect(IFinder find)
    {
        var things = Pieces(find).Select(p => new CourseThing(p.Item1, Outline(p.Item2), p.Item2.SceneObject)).ToList();
        things.AddRange(find.All<Enemy>().Select(ChairThing));
        return things;
    }

    /// <summary>The outline on the ground (world x, z) of a collider: its box's four corners seen from above, or a square round its sphere.</summary>
    public static Vector2[] Outline(Collider collider)
    {
        var t = collider.Transform;
        Vector2 Ground(Vector3 local)
        {
            var p = t.TransformPoint(collider.Center + local);
            return new Vector2(p.X, p.Z);
        }
        var half = collider switch
        {
            BoxCollider box => new Vector2(box.Size.X, box.Size.Z) / 2f,
            SphereCollider sphere => new Vector2(sphere.Radius),
            _ => Vector2.Zero,
        };
        return [Ground(new(-half.X, 0f, -half.Y)), Ground(new(half.X, 0f, -half.Y)), Ground(new(half.X, 0f, half.Y)), Ground(new(-half.X, 0f, half.Y))];
    }

    /// <summary>
    /// The pieces of a running scene, looked up once: each call gives those whose collider's middle lies
    /// within a stretch of world z, where they stand now (the level turns), leaving out the ones gone.
    /// </summary>
    public sealed class Watch(Scene scene)
    {
        private readonly (CourseThingKind Kind, Collider Collider)[] _pieces = Pieces(new SceneFinder(scene));
        private readonly List<Enemy> _enemies = scene.FindAll<Enemy>();
        private readonly List<CourseThing> _near = new();

        public List<CourseThing> Near(float fromZ, float toZ, float reach)
        {
            _near.Clear();
            foreach (var (kind, collider) in _pieces)
            {
                if (collider == null) continue;
                var z = collider.Transform.TransformPoint(collider.Center).Z;
                if (z < fromZ - reach || z > toZ + reach) continue;
                _near.Add(new CourseThing(kind, Outline(collider), collider.SceneObject));
            }
            foreach (var enemy in _enemies)
                if (enemy != null && enemy.Transform.Position.Z is var z && z >= fromZ && z <= toZ) _near.Add(ChairThing(enemy));
            return _near;
        }
    }

    private static (CourseThingKind, Collider)[] Pieces(IFinder find)
    {
        var pieces = new List<(CourseThingKind, Collider)>();
        void Take<T>(CourseThingKind kind) where T : Component
        {
            foreach (var c in find.All<T>())
                pieces.Add((kind, c.SceneObject.GetComponent<Collider>() ?? throw new InvalidOperationException($"{kind} '{c.SceneObject.Name}' has no collider on its object.")));
        }
        Take<Obstacle>(CourseThingKind.Obstacle);
        Take<LoseZoneComponent>(CourseThingKind.LoseZone);
        Take<DestructibleObstacle>(CourseThingKind.Prop);
        Take<FireExtinguisherComponent>(CourseThingKind.PickUp);
        Take<SpeedChangeTrigger>(CourseThingKind.SpeedZone);
        return pieces.ToArray();
    }

    private static CourseThing ChairThing(Enemy enemy)
    {
        var p = enemy.Transform.Position;
        var h = ChairHalfSize;
        return new CourseThing(CourseThingKind.Chair, [new(p.X - h, p.Z - h), new(p.X + h, p.Z - h), new(p.X + h, p.Z + h), new(p.X - h, p.Z + h)], enemy.SceneObject);
    }

    private interface IFinder
    {
        List<T> All<T>() where T : Component;
    }

    private sealed class SceneFinder(Scene scene) : IFinder
    {
        public List<T> All<T>() where T : Component => scene.FindAll<T>();
    }

    private sealed class TreeFinder(SceneObject root) : IFinder
    {
        public List<T> All<T>() where T : Component => root.GetComponentsInChildren<T>();
    }
}
