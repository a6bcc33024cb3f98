using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Foamride.Engine.Physics;

/// <summary>
/// Fastens the <see cref="PhysicsBody"/> on this object to <see cref="ConnectedBody"/> (or to the world when
/// that is null), at the poses the two have when the joint comes into the world. Destroying or disabling the
/// component releases the bodies; the fastened bodies do not collide with each other unless
/// <see cref="CollideConnected"/> is set. Fields are read when the joint is created.
/// </summary>
public abstract class Joint : Component, IEnableCallback
{
    /// <summary>The other body; null fastens this one to the world.</summary>
    public PhysicsBody? ConnectedBody;

    /// <summary>The fastening point in this object's local space.</summary>
    public Vector3 Anchor;

    public bool CollideConnected;

    internal PhysicsWorld? World { get; private set; }
    internal JointLink? Link { get; set; }

    void IEnableCallback.OnEnabled()
    {
        World = Host.Physics as PhysicsWorld;
        World?.OnJointChanged(this);
    }

    void IEnableCallback.OnDisabled()
    {
        World?.OnJointChanged(this);
    }

    /// <summary>The first field that is not finite (see <see cref="NonFinite"/>); null when all are.</summary>
    internal virtual BadField? FindNonFinite() =>
        NonFinite.Any(Anchor) ? new BadField("joint anchor", NonFinite.Text(Anchor), LeftOut) : null;

    private protected const string LeftOut = "the joint is left out until it is enabled again";

    /// <summary>Creates the constraints between two bodies in <paramref name="world"/>; the anchor is in world space.</summary>
    internal abstract void CreateConstraints(World world, JRigidBody body, JRigidBody connected, Vector3 anchor, Quaternion rotation, List<Constraint> output);
}

/// <summary>Holds the two bodies in their relative pose, as if welded.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(World world, JRigidBody body, JRigidBody connected, Vector3 anchor, Quaternion rotation, List<Constraint> output)
    {
        var weld = new WeldJoint(world, body, connected, anchor.ToJitter());
        output.Add(weld.BallSocket);
        output.Add(weld.FixedAngle);
    }
}

/// <summary>
/// A ball and socket: the bodies share the anchor and turn freely about it, within an optional swing cone
/// around <see cref="Axis"/> and an optional twist range about it. The limits are soft: hard hits overshoot them.
/// </summary>
public sealed class BallJoint : Joint
{
    /// <summary>The joint's axis in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Largest angle in degrees between the two bodies' copies of the axis; a value outside (0, 180) means no limit.</summary>
    public float SwingLimit = 180f;

    /// <summary>Twist range in degrees about the axis; [-180, 180] means no limit.</summary>
    public float TwistMin = -180f;
    public float TwistMax = 180f;

    internal override BadField? FindNonFinite()
    {
        if (base.FindNonFinite() is { } bad) return bad;
        if (NonFinite.Any(Axis)) return new BadField("joint axis", NonFinite.Text(Axis), LeftOut);
        foreach (var (field, value) in (ReadOnlySpan<(string, float)>)[("swing limit", SwingLimit), ("twist minimum", TwistMin), ("twist maximum", TwistMax)])
            if (!float.IsFinite(value)) return new BadField(field, NonFinite.Text(value), LeftOut);
        return null;
    }

    internal override void CreateConstraints(World world, JRigidBody body, JRigidBody connected, Vector3 anchor, Quaternion rotation, List<Constraint> output)
    {
        var socket = world.CreateConstraint<BallSocket>(body, connected);
        socket.Initialize(anchor.ToJitter());
        output.Add(socket);
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Transform(Axis, rotation)) : Vector3.UnitY;
        if (SwingLimit is > 0f and < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(body, connected);
            cone.Initialize(axis.ToJitter(), AngularLimit.FromDegree(0f, SwingLimit));
            output.Add(cone);
        }
        if (TwistMin > -180f || TwistMax < 180f)
        {
            var twist = world.CreateConstraint<TwistAngle>(body, connected);
            twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(MathF.Max(-180f, TwistMin), MathF.Min(180f, TwistMax)));
            output.Add(twist);
        }
    }
}
