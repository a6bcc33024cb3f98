using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Physics;

/// <summary>
/// Turns a proxy's colliders into Jitter2 shapes. Jitter2 takes a body's position as its centre of mass
/// and does not move it to the shapes' centre, so the builder computes the compound centre, shifts every
/// shape by it and places the body there. Shapes that need no shift or turn stay plain primitives,
/// which are cheaper in every contact test than transformed ones.
/// </summary>
internal sealed class ProxyBuilder
{
    private readonly List<(ColliderPart Part, Primitive Primitive, Vector3 Offset, Quaternion Rotation)> placed = new();

    public void Rebuild(BodyProxy proxy)
    {
        // Before anything changes: a host that throws on a non-finite value leaves the body as it was.
        CheckValues(proxy);
        var rigid = proxy.Rigid!;
        if (rigid.Shapes.Count > 0) rigid.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = proxy.Transform;
        // A non-finite pose (Jitter2 rejects it) keeps the body where it is; its colliders keep their place on it.
        var finite = PhysicsWorld.PoseIsFinite(t);
        var bodyRotation = finite ? t.Rotation : rigid.Orientation.ToNumerics();
        var bodyPosition = finite ? t.Position : rigid.Position.ToNumerics() - Vector3.Transform(proxy.CenterOfMass, bodyRotation);
        var toBody = Quaternion.Inverse(bodyRotation);

        placed.Clear();
        foreach (var part in proxy.Parts)
        {
            var collider = part.Collider;
            var ct = collider.Transform;
            part.Shapes.Clear();
            part.BuiltGeometry = collider.Describe();
            part.BuiltScale = ct.LossyScale;
            part.IsTrigger = collider.IsTrigger;
            part.CaptureSurface();
            var primitive = collider.GetPrimitive(part.BuiltScale);
            var relativeRotation = Quaternion.Identity;
            var relativePosition = Vector3.Zero;
            if (ct != t && finite && PhysicsWorld.PoseIsFinite(ct))
            {
                relativeRotation = Quaternion.Normalize(toBody * ct.Rotation);
                relativePosition = Vector3.Transform(ct.Position - bodyPosition, toBody);
            }
            placed.Add((part, primitive, relativePosition + Vector3.Transform(primitive.Offset, relativeRotation), relativeRotation * primitive.Rotation));
        }

        var centre = proxy.IsStatic ? Vector3.Zero : CentreOfMass();
        proxy.CenterOfMass = centre;
        // Posed before the shapes go in, so each enters the broad-phase tree where it stays.
        rigid.Position = (bodyPosition + Vector3.Transform(centre, bodyRotation)).ToJitter();
        rigid.Orientation = bodyRotation.ToJitter();

        proxy.SolidReach = -1f;
        proxy.SolidThickness = 0f;
        foreach (var (part, primitive, offset, rotation) in placed)
        {
            part.Thickness = Thickness(primitive);
            part.Corners = Corners(primitive, offset - centre, rotation);
            if (!part.IsTrigger)
                foreach (var corner in part.Corners) proxy.SolidReach = MathF.Max(proxy.SolidReach, corner.Length() * ReachMargin);
            if (primitive.Kind == PrimitiveKind.Mesh)
            {
                if (!proxy.IsStatic)
                {
                    part.Collider.Host.Log.LogError("{Collider} is on a physics body; mesh colliders are for static geometry only and it is left out.", part.Collider);
                    continue;
                }
                AddMesh(part, (MeshCollider)part.Collider, primitive, rigid);
                continue;
            }
            var shape = CreateShape(part, primitive, offset - centre, rotation);
            rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            part.Shapes.Add(shape);
            if (!part.IsTrigger) proxy.SolidThickness = MathF.Max(proxy.SolidThickness, part.Thickness);
            part.FirstShapeId = part.LastShapeId = shape.ShapeId;
        }
        placed.Clear();

        if (!proxy.IsStatic) proxy.ApplyMass();
        proxy.MarkSeen();
        proxy.ShapesDirty = false;
    }

    /// <summary>Applies the rule for non-finite values to the poses, scales and shape fields the rebuild reads; each has its fallback below.</summary>
    private static void CheckValues(BodyProxy proxy)
    {
        var t = proxy.Transform;
        if (!PhysicsWorld.PoseIsFinite(t)) NonFinite.RejectPose(t, proxy.IsStatic ? PhysicsWorld.StaticStays : PhysicsWorld.BodyStays);
        foreach (var part in proxy.Parts)
        {
            var ct = part.Collider.Transform;
            if (ct != t && !PhysicsWorld.PoseIsFinite(ct)) NonFinite.RejectPose(ct, PhysicsWorld.ColliderStays);
            if (NonFinite.Any(ct.LossyScale))
                NonFinite.Reject(ct.SceneObject, "scale", NonFinite.Text(ct.LossyScale), "its collider takes the smallest size on the broken axes");
            if (part.Collider.FindNonFinite() is { } bad) NonFinite.Reject(part.Collider.SceneObject, bad.Field, bad.Value, bad.Outcome);
        }
    }

    /// <summary>Mass-weighted centre of the solid primitives, in the body object's rotated frame.</summary>
    private Vector3 CentreOfMass()
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var (part, primitive, offset, _) in placed)
        {
            if (part.IsTrigger || primitive.Kind == PrimitiveKind.Mesh) continue;
            var mass = Volume(primitive);
            sum += offset * mass;
            total += mass;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    private static float Volume(in Primitive p) => p.Kind switch
    {
        PrimitiveKind.Box => p.Size.X * p.Size.Y * p.Size.Z,
        PrimitiveKind.Sphere => 4f / 3f * MathF.PI * p.Size.X * p.Size.X * p.Size.X,
        PrimitiveKind.Capsule => MathF.PI * p.Size.X * p.Size.X * (p.Size.Y + 4f / 3f * p.Size.X),
        _ => 0f,
    };

    /// <summary>A little more than the corners' distance, for the rounding of a box turned at any angle.</summary>
    private const float ReachMargin = 1.001f;

    /// <summary>The thinnest full extent: what another body has to cross to pass through it.</summary>
    private static float Thickness(in Primitive p) => p.Kind switch
    {
        PrimitiveKind.Box => MathF.Min(p.Size.X, MathF.Min(p.Size.Y, p.Size.Z)),
        PrimitiveKind.Sphere or PrimitiveKind.Capsule => 2f * p.Size.X,
        _ => 0f,
    };

    /// <summary>The eight corners of the primitive's box placed at <paramref name="offset"/>, turned by <paramref name="rotation"/>.</summary>
    private static Vector3[] Corners(in Primitive p, Vector3 offset, Quaternion rotation)
    {
        var half = p.Kind switch
        {
            PrimitiveKind.Box => p.Size * 0.5f,
            PrimitiveKind.Sphere => new Vector3(p.Size.X),
            // Along its axis (local Y) a capsule reaches half its cylinder and a cap beyond.
            PrimitiveKind.Capsule => new Vector3(p.Size.X, p.Size.X + p.Size.Y * 0.5f, p.Size.X),
            _ => Vector3.Zero,
        };
        if (p.Kind == PrimitiveKind.Mesh) return [];
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = offset + Vector3.Transform(corner, rotation);
        }
        return corners;
    }

    private static RigidBodyShape CreateShape(ColliderPart part, in Primitive primitive, Vector3 offset, Quaternion rotation)
    {
        // Offsets below a micrometre are float noise from the centre-of-mass sum.
        var plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
        if (plain)
        {
            return primitive.Kind switch
            {
                PrimitiveKind.Box => new HostBoxShape(part, primitive.Size.ToJitter()),
                PrimitiveKind.Sphere => new HostSphereShape(part, primitive.Size.X),
                _ => new HostCapsuleShape(part, primitive.Size.X, primitive.Size.Y),
            };
        }
        RigidBodyShape inner = primitive.Kind switch
        {
            PrimitiveKind.Box => new BoxShape(primitive.Size.ToJitter()),
            PrimitiveKind.Sphere => new SphereShape(primitive.Size.X),
            _ => new CapsuleShape(primitive.Size.X, primitive.Size.Y),
        };
        return new HostTransformedShape(part, inner, offset.ToJitter(), JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation).ToJitter()));
    }

    private static void AddMesh(ColliderPart part, MeshCollider collider, in Primitive primitive, Jitter2.Dynamics.RigidBody rigid)
    {
        var mesh = collider.Mesh;
        if (mesh is null || mesh.Indices.Length < 3) return;
        var vertices = new JVector[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = (mesh.Vertices[i] * primitive.Size + primitive.Offset).ToJitter();
        var count = mesh.Indices.Length / 3 * 3;
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, mesh.Indices.AsSpan(0, count), ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            collider.Host.Log.LogError(e, "{Collider} has a broken mesh and is left out: {Message}", collider, e.Message);
            return;
        }
        var shapes = new List<RigidBodyShape>(triangles.Indices.Length);
        for (var i = 0; i < triangles.Indices.Length; i++) shapes.Add(new HostTriangleShape(part, triangles, i));
        if (shapes.Count == 0) return;
        rigid.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        part.Shapes.AddRange(shapes);
        part.FirstShapeId = ulong.MaxValue;
        part.LastShapeId = 0;
        foreach (var s in shapes)
        {
            part.FirstShapeId = Math.Min(part.FirstShapeId, s.ShapeId);
            part.LastShapeId = Math.Max(part.LastShapeId, s.ShapeId);
        }
    }
}
