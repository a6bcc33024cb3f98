using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Foamride.Engine.Physics;

/// <summary>
/// A Jitter2 shape that knows the collider it stands for, so the collision filter, the casts and the
/// overlap passes find layer, trigger flag and owner with a type test instead of a dictionary lookup.
/// </summary>
internal interface IHostShape
{
    ColliderPart Part { get; }
}

internal sealed class HostBoxShape(ColliderPart part, JVector size) : BoxShape(size), IHostShape
{
    public ColliderPart Part { get; } = part;
}

internal sealed class HostSphereShape(ColliderPart part, float radius) : SphereShape(radius), IHostShape
{
    public ColliderPart Part { get; } = part;
}

internal sealed class HostCapsuleShape(ColliderPart part, float radius, float cylinderLength) : CapsuleShape(radius, cylinderLength), IHostShape
{
    public ColliderPart Part { get; } = part;
}

/// <summary>A primitive moved off the body's centre of mass or turned against the body's axes.</summary>
internal sealed class HostTransformedShape(ColliderPart part, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IHostShape
{
    public ColliderPart Part { get; } = part;
}

internal sealed class HostTriangleShape(ColliderPart part, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IHostShape
{
    public ColliderPart Part { get; } = part;
}
