/*
 * Copies vectors and quaternions component by component across the Jitter2 boundary, and supplies
 * the finiteness tests behind NonFinite's checks and the world's casts.
 */
using System.Numerics;
using Jitter2.LinearMath;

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
}
