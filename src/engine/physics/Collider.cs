using System.Numerics;

namespace Foamride.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on an object with a <see cref="PhysicsBody"/>, and on its
/// children that have no body of their own, move with that body; a collider without any body above it is
/// static. The collider's layer is its object's <see cref="SceneObject.Layer"/>. Field changes take effect at
/// the next physics step; deactivating the object or disabling the component takes the collider out of the world.
/// A centre, size or pose that is not finite falls back to a safe shape with a warning (<see cref="NonFinite"/>).
/// </summary>
public abstract class Collider : Component, IEnableCallback
{
    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center;

    /// <summary>A trigger pushes nothing: it reports objects entering and leaving it (see <see cref="ITriggerCallback"/>).</summary>
    public bool IsTrigger;

    /// <summary>Friction of this collider; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material;

    internal PhysicsWorld? World { get; private set; }
    internal ColliderPart? Part { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider (or one not in a world).</summary>
    public PhysicsBody? AttachedBody => Part?.Proxy?.Body;

    /// <summary>The material in use: <see cref="Material"/> or the default.</summary>
    public PhysicsMaterial SharedMaterial => Material ?? PhysicsMaterial.Default;

    void IEnableCallback.OnEnabled()
    {
        World = Host.Physics as PhysicsWorld;
        World?.OnColliderChanged(this);
    }

    void IEnableCallback.OnDisabled()
    {
        World?.OnColliderChanged(this);
    }

    /// <summary>The first shape value that is not finite, with what the world uses instead (see <see cref="NonFinite"/>); null when all are.</summary>
    internal virtual BadField? FindNonFinite() =>
        NonFinite.Any(Center) ? new BadField("collider centre", NonFinite.Text(Center), "the shape is centred on its object") : null;

    private protected static BadField? Check(string field, float value, string outcome) =>
        float.IsFinite(value) ? null : new BadField(field, NonFinite.Text(value), outcome);

    /// <summary>The authored values that define the shape; a change rebuilds the collider's body.</summary>
    internal abstract ColliderGeometry Describe();

    /// <summary>The shape in the object's frame, in world units for an object of lossy scale <paramref name="scale"/>.</summary>
    internal abstract Primitive GetPrimitive(Vector3 scale);

    internal static float Positive(float value) => float.IsFinite(value) && value > MinExtent ? value : MinExtent;

    /// <summary>The scaled centre; a component that is not finite (broken scene data) is 0, as Jitter2 rejects it.</summary>
    private protected Vector3 Offset(Vector3 scale)
    {
        var o = Center * scale;
        return new Vector3(float.IsFinite(o.X) ? o.X : 0f, float.IsFinite(o.Y) ? o.Y : 0f, float.IsFinite(o.Z) ? o.Z : 0f);
    }

    private const float MinExtent = 1e-4f;
    private protected const string SmallestRadius = "the radius is the smallest a shape can have";
}

/// <summary>A box; <see cref="Size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override BadField? FindNonFinite() =>
        base.FindNonFinite() ?? (NonFinite.Any(Size) ? new BadField("box size", NonFinite.Text(Size), "the box is as thin as a box can be on that axis") : null);

    internal override ColliderGeometry Describe() => new(new Vector4(Size, 0f), new Vector4(Center, 0f), null);

    internal override Primitive GetPrimitive(Vector3 scale)
    {
        var size = JitterMath.Abs(Size * scale);
        return new Primitive(PrimitiveKind.Box, new Vector3(Positive(size.X), Positive(size.Y), Positive(size.Z)), Offset(scale), Quaternion.Identity);
    }
}

/// <summary>A sphere; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override BadField? FindNonFinite() => base.FindNonFinite() ?? Check("sphere radius", Radius, SmallestRadius);

    internal override ColliderGeometry Describe() => new(new Vector4(Radius, 0f, 0f, 0f), new Vector4(Center, 0f), null);

    internal override Primitive GetPrimitive(Vector3 scale)
    {
        var s = JitterMath.Abs(scale);
        var radius = Positive(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return new Primitive(PrimitiveKind.Sphere, new Vector3(radius, 0f, 0f), Offset(scale), Quaternion.Identity);
    }
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule: a cylinder with half-sphere caps. <see cref="Height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    internal override BadField? FindNonFinite() =>
        base.FindNonFinite() ?? Check("capsule radius", Radius, SmallestRadius) ?? Check("capsule height", Height, "the capsule is a sphere");

    internal override ColliderGeometry Describe() => new(new Vector4(Radius, Height, (float)Direction, 0f), new Vector4(Center, 0f), null);

    internal override Primitive GetPrimitive(Vector3 scale)
    {
        var s = JitterMath.Abs(scale);
        var (along, across, turn) = Direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var radius = Positive(Radius * across);
        var length = Height * along - 2f * radius;
        var cylinder = float.IsFinite(length) ? MathF.Max(0f, length) : 0f;
        // Too short for a cylinder between the caps: it is a sphere.
        return cylinder <= 1e-4f
            ? new Primitive(PrimitiveKind.Sphere, new Vector3(radius, 0f, 0f), Offset(scale), Quaternion.Identity)
            : new Primitive(PrimitiveKind.Capsule, new Vector3(radius, cylinder, 0f), Offset(scale), turn);
    }
}

/// <summary>Triangles for static course geometry, shared by every collider that names them.</summary>
public sealed class CollisionMesh : Asset
{
    public Vector3[] Vertices = [];

    /// <summary>
    /// Three vertex indices (a, b, c) per triangle. Contacts push from both sides, but casts only hit a triangle
    /// from its front: the side that cross(b - a, c - a) points to.
    /// </summary>
    public int[] Indices = [];
}

/// <summary>
/// A static triangle mesh (a course's surface). Only for colliders without a body: on a
/// <see cref="PhysicsBody"/> it is left out of the simulation and an error is logged.
/// </summary>
public sealed class MeshCollider : Collider
{
    public CollisionMesh? Mesh;

    internal override ColliderGeometry Describe() => new(Vector4.Zero, new Vector4(Center, 0f), Mesh);

    internal override Primitive GetPrimitive(Vector3 scale) => new(PrimitiveKind.Mesh, scale, Offset(scale), Quaternion.Identity);
}

internal enum PrimitiveKind { Box, Sphere, Capsule, Mesh }

/// <summary>A field holding a non-finite value: its name, the value as text, and what the world does instead.</summary>
internal readonly record struct BadField(string Field, string Value, string Outcome);

/// <summary>
/// One convex primitive (or a mesh) in its object's frame, in world units. Box: <c>Size</c> is the full
/// extent. Sphere: <c>Size.X</c> is the radius. Capsule: <c>Size.X</c> radius, <c>Size.Y</c> the cylinder
/// between the caps, along the primitive's local Y. Mesh: <c>Size</c> is the scale of the vertices.
/// </summary>
internal readonly record struct Primitive(PrimitiveKind Kind, Vector3 Size, Vector3 Offset, Quaternion Rotation);

/// <summary>The authored values of a collider's shape, compared each step to spot edits.</summary>
internal readonly record struct ColliderGeometry(Vector4 A, Vector4 B, object? Data)
{
    /// <summary>Equal values (NaN equals NaN, so a broken value does not rebuild every step) and the same data object.</summary>
    public bool SameAs(in ColliderGeometry other) => A.Equals(other.A) && B.Equals(other.B) && ReferenceEquals(Data, other.Data);
}
