using System.Numerics;
using Foamride.Engine;

namespace Foamride.Game;

/// <summary>A world pose, copied by value.</summary>
public struct CheckPointTransform
{
    public Vector3 Position;
    public Quaternion Rotation;

    public CheckPointTransform(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The transform's world position and rotation at this moment.</summary>
    public static implicit operator CheckPointTransform(Transform transform) => new(transform.Position, transform.Rotation);
}
