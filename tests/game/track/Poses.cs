namespace Foamride.Game.Tests.Track;

/// <summary>Pose checks shared by the course tests: yaw about world up, turns about a pivot, tolerances.</summary>
internal static class Poses
{
    public static Quaternion AboutUp(float degrees) => Mathx.AngleAxis(degrees, Vector3.UnitY);

    public static Vector3 RotateAbout(Vector3 point, Vector3 pivot, float degrees) =>
        pivot + Vector3.Transform(point - pivot, AboutUp(degrees));

    /// <summary>The smallest angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathx.Rad2Deg;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string what = "position") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f, string what = "rotation") =>
        Assert.True(AngleBetween(expected, actual) <= toleranceDegrees, $"{what}: expected {Euler.FromQuaternion(expected)}, got {Euler.FromQuaternion(actual)} ({AngleBetween(expected, actual)} degrees off)");

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Every object of the scene whose world pose is not finite, by name.</summary>
    public static List<string> NonFinitePoses(Scene scene)
    {
        var bad = new List<string>();
        foreach (var root in scene.Roots) Collect(root, bad);
        return bad;
    }

    /// <summary>The collider straight below <paramref name="point"/> on the road layer, once the physics world has the course's current pose.</summary>
    public static Collider? RoadBelow(Host host, Vector3 point)
    {
        var physics = (PhysicsWorld)host.Physics;
        physics.SyncStaticPoses();
        return physics.RayCast(point, -Vector3.UnitY, 5f, out var hit, 1 << 6) ? hit.Collider : null;
    }

    private static void Collect(SceneObject obj, List<string> bad)
    {
        var t = obj.Transform;
        if (!IsFinite(t.Position) || !IsFinite(t.Rotation)) bad.Add(obj.Name);
        foreach (var child in t.Children) Collect(child.SceneObject, bad);
    }
}
