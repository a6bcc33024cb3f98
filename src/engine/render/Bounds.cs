using System.Numerics;

namespace Foamride.Engine.Render;

/// <summary>A world-space axis-aligned box: its centre and its half size along each axis.</summary>
public readonly record struct Bounds(Vector3 Centre, Vector3 Half)
{
    public Vector3 Min => Centre - Half;
    public Vector3 Max => Centre + Half;

    /// <summary>The box that holds a local box of half size <paramref name="localHalf"/> about the origin, placed by <paramref name="world"/>.</summary>
    public static Bounds Of(Vector3 localHalf, in Matrix4x4 world)
    {
        // Row-vector matrix: each local axis maps to a row; the box's extent along a world axis sums their reach.
        var e = localHalf;
        var half = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds(world.Translation, half);
    }

    /// <summary>The smallest box that holds both.</summary>
    public Bounds Encapsulate(in Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>Corner <paramref name="i"/> of 8: bit 0 picks +X, bit 1 +Y, bit 2 +Z.</summary>
    public Vector3 Corner(int i) => Centre + new Vector3(
        (i & 1) != 0 ? Half.X : -Half.X,
        (i & 2) != 0 ? Half.Y : -Half.Y,
        (i & 4) != 0 ? Half.Z : -Half.Z);
}
