using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Foamride.Engine.Physics;

/// <summary>The world's record of one collider: the body it belongs to, its Jitter2 shapes and the values they were built from.</summary>
internal sealed class ColliderPart(Collider collider, int id)
{
    public Collider Collider { get; } = collider;

    /// <summary>Registration order in the world; keeps every pass over parts in a repeatable order.</summary>
    public int Id { get; } = id;

    public BodyProxy? Proxy { get; set; }
    public List<RigidBodyShape> Shapes { get; } = new();

    public int Layer { get; set; }
    public bool IsTrigger { get; set; }
    public float Friction { get; set; }

    /// <summary>The material's friction as authored, before <see cref="SafeFriction"/>: compared each step.</summary>
    public float AuthoredFriction { get; set; }
    public FrictionCombine Combine { get; set; }
    public PhysicsMaterial? BuiltMaterial { get; set; }
    public ColliderGeometry BuiltGeometry { get; set; }
    public Vector3 BuiltScale { get; set; }

    /// <summary>The thinnest full extent of the built shape, units (a box's smallest side, a ball's or capsule's diameter; 0 for a mesh).</summary>
    public float Thickness { get; set; }

    /// <summary>
    /// The corners of the built shape's box (a ball's or capsule's enclosing one) in its body's frame, from the
    /// body's centre of mass: the points that move fastest when the body turns. Empty for a mesh.
    /// </summary>
    public Vector3[] Corners { get; set; } = [];

    /// <summary>Range of the Jitter2 shape ids of <see cref="Shapes"/>, to map an arbiter's keys back to this part.</summary>
    public ulong FirstShapeId { get; set; }
    public ulong LastShapeId { get; set; }

    public bool OwnsShape(ulong shapeId) => shapeId >= FirstShapeId && shapeId <= LastShapeId && Shapes.Count > 0;

    /// <summary>Copies the collider's material and layer into the fields the filter and the contact code read.</summary>
    public void CaptureSurface()
    {
        var material = Collider.SharedMaterial;
        BuiltMaterial = Collider.Material;
        AuthoredFriction = material.DynamicFriction;
        Friction = SafeFriction(material.DynamicFriction);
        Combine = material.FrictionCombine;
        Layer = Collider.SceneObject.Layer;
    }

    /// <summary>True when the collider's material (or its friction) differs from the captured one.</summary>
    public bool SurfaceChanged()
    {
        var material = Collider.SharedMaterial;
        return !ReferenceEquals(Collider.Material, BuiltMaterial) || !material.DynamicFriction.Equals(AuthoredFriction) || material.FrictionCombine != Combine;
    }

    /// <summary>Friction as the solver accepts it: finite and not negative.</summary>
    public static float SafeFriction(float value) => value > 0f ? MathF.Min(value, 1e6f) : 0f;
}
