namespace Foamride.Game;

/// <summary>Pose arithmetic of the turning level: yaw about world up, rigid carries, unset rotations. Angles in degrees.</summary>
internal static class LevelPose
{
    /// <summary>The rotation of <paramref name="yaw"/> degrees about world up (pitch and roll 0).</summary>
    public static Quaternion AboutUp(float yaw) => Mathx.AngleAxis(yaw, Vector3.UnitY);

    /// <summary>The yaw of a rotation read as Euler angles, in [0, 360).</summary>
    public static float Yaw(Quaternion rotation) => Euler.FromQuaternion(rotation).Y;

    /// <summary><paramref name="point"/> turned by <paramref name="degrees"/> about the vertical line through <paramref name="pivot"/>.</summary>
    public static Vector3 RotateAbout(Vector3 point, Vector3 pivot, float degrees) =>
        pivot + Vector3.Transform(point - pivot, AboutUp(degrees));

    /// <summary>
    /// A rotation record that holds no rotation: all four components zero (a record never written), or
    /// not finite. The transform would normalise it into NaN.
    /// </summary>
    public static bool IsUnset(Quaternion rotation)
    {
        var lengthSquared = rotation.LengthSquared();
        return !(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared);
    }

    /// <summary>The rotation to apply for a record: an unset one applies as no rotation.</summary>
    public static Quaternion OrIdentity(Quaternion rotation) => IsUnset(rotation) ? Quaternion.Identity : rotation;

    /// <summary>
    /// Where a pose fixed to the level ends up when the level moves rigidly from (<paramref name="fromPosition"/>,
    /// <paramref name="fromRotation"/>) to (<paramref name="toPosition"/>, <paramref name="toRotation"/>).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Carry(Vector3 position, Quaternion rotation,
        Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation)
    {
        var turn = Quaternion.Normalize(toRotation * Quaternion.Inverse(fromRotation));
        return (toPosition + Vector3.Transform(position - fromPosition, turn), Quaternion.Normalize(turn * rotation));
    }

    /// <summary>True when two poses are the same to within float rounding (a rotation and its negation are the same).</summary>
    public static bool Same(Vector3 positionA, Quaternion rotationA, Vector3 positionB, Quaternion rotationB) =>
        Vector3.DistanceSquared(positionA, positionB) < 1e-10f && MathF.Abs(Quaternion.Dot(rotationA, rotationB)) > 1f - 1e-7f;

    /// <summary>
    /// The point a motion from <paramref name="from"/> to <paramref name="to"/> leaves in place, for a turn of
    /// <paramref name="degrees"/> about world up (the height is <paramref name="from"/>'s). None for a turn
    /// too small to have one: the motion is then a shift.
    /// </summary>
    public static bool TryFixedPoint(Vector3 from, Vector3 to, float degrees, out Vector3 pivot)
    {
        var radians = degrees * Mathx.Deg2Rad;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        // (I - R) c = to - R from, in the horizontal plane, with R(x, z) = (x cos + z sin, -x sin + z cos).
        var det = 2f * (1f - cos);
        if (!(det > 1e-6f))
        {
            pivot = default;
            return false;
        }
        var rx = from.X * cos + from.Z * sin;
        var rz = -from.X * sin + from.Z * cos;
        var bx = to.X - rx;
        var bz = to.Z - rz;
        pivot = new Vector3(((1f - cos) * bx + sin * bz) / det, from.Y, (-sin * bx + (1f - cos) * bz) / det);
        return true;
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsUnder(Transform node, Transform ancestor)
    {
        for (var t = node; t is not null; t = t.Parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }
}
