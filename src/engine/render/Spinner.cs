using System.Numerics;

namespace Foamride.Engine.Render;

/// <summary>Turns its object about a local axis at a steady rate: a chair's wheel base, a pick-up on show.</summary>
public sealed class Spinner : Component, IFrameCallback
{
    /// <summary>Degrees per second; a positive rate turns +Z toward +X about +Y.</summary>
    public float DegreesPerSecond = 90f;

    /// <summary>Axis in the object's own space.</summary>
    public Vector3 Axis = Vector3.UnitY;

    public void OnFrame()
    {
        if (Axis.LengthSquared() < 1e-12f || DegreesPerSecond == 0) return;
        Transform.Rotate(Axis, DegreesPerSecond * Time.DeltaTime, Space.Self);
    }
}
