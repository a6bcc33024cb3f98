using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Foamride.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter2's; both are (x, y, z[, w]) floats.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Nothing is normalized here, so a rotation that is not unit length stays so.
    /// </summary>
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// An all-zero quaternion passes: finite does not mean a valid rotation.
    /// </summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Sets both velocities with one broad-phase update. Each Jitter2 velocity setter that changes the velocity
    /// of a sweeping body re-inserts its shapes in the tree (their bounds grow with the motion), so two setters
    /// in a row did it twice. The linear velocity goes into the body's data first, where the angular setter's
    /// update finds it; the linear setter then only wakes the body as it always does.
    /// </summary>
    public static void SetVelocities(this JRigidBody rigid, JVector linear, JVector angular)
    {
        if (rigid.Data.AngularVelocity == angular)
        {
            rigid.Velocity = linear;
            rigid.AngularVelocity = angular;
            return;
        }
        rigid.Data.Velocity = linear;
        rigid.AngularVelocity = angular;
        rigid.Velocity = linear;
    }
}
