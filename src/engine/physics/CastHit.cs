using System.Numerics;

namespace Foamride.Engine.Physics;

/// <summary>The nearest surface a ray or sphere cast met.</summary>
public readonly struct CastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    /// <summary>Where the ray met the surface, or where the moving sphere touched it.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The surface normal at the hit, pointing out of the collider (toward the cast's origin side).</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>How far the ray (or the sphere's centre) travelled from the origin to the hit.</summary>
    public float Distance { get; } = distance;

    public Collider Collider { get; } = collider;

    /// <summary>The body the collider moves with; null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The object hit: the body's object, or the collider's own object when it is static.</summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;
}
