using System.Numerics;

namespace Foamride.Engine;

/// <summary>
/// Euler angles in degrees. Order: a rotation about Z first, then about X, then about Y
/// (q = qY · qX · qZ), so yaw (Y) is outermost. Reading back inverts building, with each angle in [0, 360);
/// at X = ±90° (gimbal lock, within float rounding of it) Z reads back as 0 and Y carries the combined turn.
/// </summary>
public static class Euler
{
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Mathx.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Mathx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Mathx.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Entries of the column-vector rotation matrix R = Ry · Rx · Rz.
        var r02 = 2 * (q.X * q.Z + q.W * q.Y);
        var r10 = 2 * (q.X * q.Y + q.W * q.Z);
        var r11 = 1 - 2 * (q.X * q.X + q.Z * q.Z);
        var r12 = 2 * (q.Y * q.Z - q.W * q.X);
        var r22 = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        // |cos X| from the column's other entries: with atan2 the pitch stays exact right up to ±90°,
        // where asin loses its precision.
        var cosX = MathF.Sqrt(r02 * r02 + r22 * r22);
        var x = MathF.Atan2(-r12, cosX);
        float y, z;
        // Below this (X within about 0.02° of ±90°) float rounding swamps Y and Z apart; they merge into Y.
        if (cosX > 3e-4f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            var r00 = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
            var r20 = 2 * (q.X * q.Z - q.W * q.Y);
            y = MathF.Atan2(-r20, r00);
            z = 0;
        }
        return new Vector3(Wrap(x * Mathx.Rad2Deg), Wrap(y * Mathx.Rad2Deg), Wrap(z * Mathx.Rad2Deg));
    }

    /// <summary>Degrees into [0, 360); values within a rounding error of 360 become 0.</summary>
    public static float Wrap(float degrees)
    {
        var r = Mathx.Repeat(degrees, 360f);
        return r > 359.9999f ? 0f : r;
    }
}
