using System.Numerics;

namespace Foamride.Engine.Physics;

/// <summary>
/// Makes its object a rigid body, simulated (dynamic) or moved only by code (kinematic). The colliders on
/// the object and on its children without a body of their own form its shape; their combined centre is
/// its centre of mass.
/// <para>
/// Poses: after each step the simulation writes the body's pose to its transform. A pose written by code
/// between two steps drives the body there with the velocities that reach it in one step, so joints,
/// contacts and impulses keep acting on it (a chair moved by the riding code carries its rider). When
/// code stops writing, a dynamic body simulates on from its last velocity and a kinematic one stops; a
/// single write moves the body and leaves its velocities as they were. A jump of more than
/// <see cref="PhysicsWorld.TeleportDistance"/> teleports the body and stops it.
/// </para>
/// Field changes take effect at the next step, or at once when a method or property of this body is used.
/// A value that is not finite (a NaN velocity, impulse, pose, mass) is refused: the body goes on as it was and
/// a warning names the object, or a test host throws; <see cref="NonFinite"/> gives the rule.
/// </summary>
public sealed class PhysicsBody : Component, IEnableCallback
{
    /// <summary>Mass in kilograms; impulses divide by it.</summary>
    public float Mass = 1f;

    /// <summary>Moved only by code or its velocity: ignores gravity, impulses and contacts, but pushes dynamic bodies.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Fraction of linear velocity lost per second (0 = none).</summary>
    public float LinearDamping;

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping = 0.05f;

    /// <summary>
    /// Lets the world sweep the body's motion within a step, so a fast body stops at a thin collider instead of
    /// passing through it. The world sweeps only in steps in which the body moves far enough to pass through the
    /// thinnest collider there is (half of their thicknesses together): a sweep is a costly test against
    /// everything near the body's path, and most bodies are never that fast.
    /// </summary>
    public bool ContinuousCollision = true;

    internal PhysicsWorld? World { get; private set; }
    internal BodyProxy? Proxy { get; set; }

    /// <summary>Velocity of the centre of mass, units per second. Zero while the body is not in a physics world; a non-finite value is refused (see <see cref="NonFinite"/>).</summary>
    public Vector3 Velocity
    {
        get => Ready() is { } p ? p.Rigid!.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Refused("velocity", value) || Ready() is not { } p) return;
            p.Rigid!.Velocity = value.ToJitter();
            p.Moved = true;
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes; a non-finite value is refused.</summary>
    public Vector3 AngularVelocity
    {
        get => Ready() is { } p ? p.Rigid!.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Refused("angular velocity", value) || Ready() is not { } p) return;
            p.Rigid!.AngularVelocity = value.ToJitter();
            p.Moved = true;
        }
    }

    /// <summary>The centre of mass in world space (the object's position while not in a world).</summary>
    public Vector3 WorldCenterOfMass => Ready() is { } p ? p.Rigid!.Position.ToNumerics() : Transform.Position;

    /// <summary>Adds momentum at the centre of mass, in kg·units/s: the velocity changes at once by impulse ÷ mass. Ignored while kinematic; a non-finite impulse is refused.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Refused("impulse", impulse) || Ready() is not { } p) return;
        var j = impulse.ToJitter();
        p.Rigid!.ApplyImpulse(j);
    }

    /// <summary>Adds momentum at a world point: besides the change of velocity, an impulse off the centre of mass sets the body turning.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Refused("impulse", impulse) || Refused("impulse point", worldPoint) || Ready() is not { } p) return;
        var j = impulse.ToJitter();
        var at = worldPoint.ToJitter();
        p.Rigid!.ApplyImpulse(j, at);
    }

    /// <summary>Moves the object and its body to a pose at once and stops the body. A non-finite pose is refused: neither moves.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (Refused("teleport position", position)) return;
        if (NonFinite.Any(Quaternion.Normalize(rotation)))
        {
            NonFinite.Reject(SceneObject, "teleport rotation", NonFinite.Text(rotation), Ignored);
            return;
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (Ready() is { } p) World!.Teleport(p, stop: true);
    }

    void IEnableCallback.OnEnabled()
    {
        World = Host.Physics as PhysicsWorld;
        World?.OnBodyChanged(this);
    }

    void IEnableCallback.OnDisabled()
    {
        World?.OnBodyChanged(this);
    }

    private const string Ignored = "ignored, the body goes on as it was";

    private bool Refused(string what, Vector3 value)
    {
        if (!NonFinite.Any(value)) return false;
        NonFinite.Reject(SceneObject, what, NonFinite.Text(value), Ignored);
        return true;
    }

    /// <summary>The body's proxy with pending changes and this body's settings applied, or null outside a world.</summary>
    private BodyProxy? Ready() => World?.Prepare(this);
}
