using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Foamride.Engine.Physics;

/// <summary>
/// One Jitter2 body and what the world knows about it: the scene object it moves, its colliders, its
/// centre of mass and the pose it last wrote or read, so code writes can be told from its own write-backs.
/// A static proxy stands for one object's colliders without a <see cref="PhysicsBody"/>.
/// </summary>
internal sealed class BodyProxy
{
    private float appliedMass = float.NaN;
    private float appliedLinearDamping = float.NaN;
    private float appliedAngularDamping = float.NaN;
    private float appliedStep = float.NaN;

    public BodyProxy(int id, SceneObject sceneObject, PhysicsBody? body)
    {
        Id = id;
        Object = sceneObject;
        Transform = sceneObject.Transform;
        Body = body;
        Depth = DepthOf(sceneObject);
    }

    public static int DepthOf(SceneObject sceneObject)
    {
        var depth = 0;
        for (var p = sceneObject.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>Creation order in the world; pair keys and every pass over bodies use it.</summary>
    public int Id { get; }
    public SceneObject Object { get; }

    /// <summary>The object's transform, held here: every step reads its version for each body.</summary>
    public Transform Transform { get; }
    public PhysicsBody? Body { get; }
    public bool IsStatic => Body is null;

    /// <summary>Depth of the object in its hierarchy: parents are written back before their children.</summary>
    public int Depth { get; set; }

    public JRigidBody? Rigid { get; set; }
    public List<ColliderPart> Parts { get; } = new();

    /// <summary>
    /// How far the body's solid shapes reach from its centre of mass (units, the farthest corner of their
    /// boxes); negative when it has none. A cube of this half-size around the centre holds the body in any pose.
    /// </summary>
    public float SolidReach { get; set; } = -1f;

    /// <summary>The thickness of the body's thickest solid part (units, see <see cref="ColliderPart.Thickness"/>): every part has to get through.</summary>
    public float SolidThickness { get; set; }

    /// <summary>Centre of mass relative to the object's origin, in the object's rotated frame (world units).</summary>
    public Vector3 CenterOfMass { get; set; }

    public bool ShapesDirty { get; set; }

    /// <summary>The filter's verdict on this body's pairs changed: its existing contacts must go.</summary>
    public bool FilterDirty { get; set; }

    /// <summary>A collider's material changed: the friction of live contacts must be rewritten.</summary>
    public bool FrictionDirty { get; set; }

    public bool Removed { get; set; }

    /// <summary>Code wrote the pose before the previous step.</summary>
    public bool WrittenLastStep { get; set; }

    /// <summary>The write before the previous step was the first in a row: if no other follows, the body gets back the velocities it had before it.</summary>
    public bool SingleWrite { get; set; }
    public Vector3 VelocityBeforeWrite { get; set; }
    public Vector3 AngularVelocityBeforeWrite { get; set; }

    /// <summary>The step in which a drive last carried this body along with a body jointed to it.</summary>
    public long CarriedInStep { get; set; } = -1;

    /// <summary>Moved by code since the last step (a drive, a teleport or a velocity write).</summary>
    public bool Moved { get; set; }

    /// <summary>The last write-back moved the transform (its pose and version are recorded once all bodies are written).</summary>
    public bool WroteBack { get; set; }

    /// <summary>Sensor contacts (a kinematic body against static or kinematic ones) this body takes part in.</summary>
    public int SensorPairs { get; set; }

    /// <summary>Velocity of the centre of mass when the step began: the speed of an impact, before contacts act.</summary>
    public Vector3 VelocityBeforeStep { get; set; }

    public int SeenVersion { get; set; }
    public Vector3 LastPosition { get; set; }
    public Quaternion LastRotation { get; set; } = Quaternion.Identity;

    public Action<Arbiter>? BeginHandler { get; set; }

    public bool IsKinematicNow => Rigid is { MotionType: MotionType.Kinematic };

    /// <summary>The part whose shapes include <paramref name="shapeId"/>, or null.</summary>
    public ColliderPart? PartOf(ulong shapeId)
    {
        foreach (var part in Parts)
            if (part.OwnsShape(shapeId)) return part;
        return null;
    }

    /// <summary>Records the transform's pose and version as the ones the body agrees with.</summary>
    public void MarkSeen()
    {
        var t = Transform;
        LastPosition = t.Position;
        LastRotation = t.Rotation;
        SeenVersion = t.Version;
    }

    /// <summary>Steps a sweep goes on after the last step that needed it: half a second at 0.02 s.</summary>
    private const int SweepHoldSteps = 25;

    private int sweepStepsLeft;

    /// <summary>
    /// Sweeps the body's motion (Jitter2's continuous collision) only around the steps in which it could pass
    /// through a collider of <paramref name="thinnest"/> units at its present speed, and only if its
    /// <see cref="PhysicsBody.ContinuousCollision"/> allows it. Without a sweep a body is found overlapping
    /// after its move and pushed back out the way it came as long as its centre has not crossed the other
    /// collider's middle: safe while one step carries it less than half of the other's thickness and its own
    /// together. Its own thickness is that of its thickest part on its thinnest side (every part has to get
    /// through). A sweeping body costs a swept test against everything near its path in every step, and each
    /// velocity write re-inserts it in the broad phase, so a slow body must not sweep. Once on, the sweep
    /// holds for half a second after the last fast step: a body stopped by a sweep and still pushed on must
    /// not lose the contact that stopped it, and one near the limit must not toggle every step.
    /// </summary>
    public void ChooseSweep(float thinnest, float step)
    {
        if (Body is not { } body || Rigid is not { } rigid) return;
        if (!body.ContinuousCollision || !rigid.IsActive)
        {
            sweepStepsLeft = 0;
        }
        else
        {
            var limit = 0.5f * (thinnest + SolidThickness);
            var travel = FastestPoint(rigid, limit / step) * step;
            sweepStepsLeft = travel > limit ? SweepHoldSteps : Math.Max(0, sweepStepsLeft - 1);
        }
        var sweep = sweepStepsLeft > 0;
        if (rigid.EnableCcd != sweep) rigid.EnableCcd = sweep;
    }

    /// <summary>
    /// The speed of the body's fastest point, or a bound above it when that bound is already within
    /// <paramref name="enough"/> (units per second) and so shows no sweep is needed: no
    /// point is faster than the centre's speed plus the spin times the reach, and most steps of a riding
    /// chair stay below the limit on that bound alone, without visiting every corner.
    /// </summary>
    private float FastestPoint(JRigidBody rigid, float enough)
    {
        var centre = rigid.Velocity.ToNumerics();
        var spinWorld = rigid.AngularVelocity.ToNumerics();
        var bound = centre.Length() + spinWorld.Length() * MathF.Max(0f, SolidReach);
        if (bound <= enough) return bound;
        // Motion in the body's own frame, where the corners are: the fastest point of a box is a corner.
        var toBody = Quaternion.Conjugate(rigid.Orientation.ToNumerics());
        var velocity = Vector3.Transform(centre, toBody);
        var spin = Vector3.Transform(spinWorld, toBody);
        var fastest = velocity.Length();
        foreach (var part in Parts)
        {
            if (part.IsTrigger || part.Shapes.Count == 0) continue;
            foreach (var corner in part.Corners) fastest = MathF.Max(fastest, (velocity + Vector3.Cross(spin, corner)).Length());
        }
        return fastest;
    }

    /// <summary>Applies the authored settings of a moving body that differ from what the Jitter2 body holds.</summary>
    public void ApplySettings(float step, out bool motionTypeChanged)
    {
        motionTypeChanged = false;
        if (Body is not { } body || Rigid is not { } rigid) return;
        var motion = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rigid.MotionType != motion)
        {
            rigid.MotionType = motion;
            motionTypeChanged = true;
        }
        var mass = Collider.Positive(body.Mass);
        if (mass != appliedMass) ApplyMass();
        if (rigid.AffectedByGravity != body.UseGravity) rigid.AffectedByGravity = body.UseGravity;
        if (step > 0f && (body.LinearDamping != appliedLinearDamping || body.AngularDamping != appliedAngularDamping || step != appliedStep))
        {
            if (!float.IsFinite(body.LinearDamping)) NonFinite.Reject(Object, "linear damping", NonFinite.Text(body.LinearDamping), "the body is not damped");
            if (!float.IsFinite(body.AngularDamping)) NonFinite.Reject(Object, "angular damping", NonFinite.Text(body.AngularDamping), "the body is not damped");
            appliedLinearDamping = body.LinearDamping;
            appliedAngularDamping = body.AngularDamping;
            appliedStep = step;
            rigid.Damping = (PerStep(body.LinearDamping, step), PerStep(body.AngularDamping, step));
        }
    }

    /// <summary>Mass and inertia from the solid shapes (triggers weigh nothing), scaled to the authored mass.</summary>
    public void ApplyMass()
    {
        if (Body is not { } body || Rigid is not { } rigid) return;
        if (!float.IsFinite(body.Mass)) NonFinite.Reject(Object, "mass", NonFinite.Text(body.Mass), "the body weighs the least a body can");
        var mass = Collider.Positive(body.Mass);
        appliedMass = mass;
        var inertia = Jitter2.LinearMath.JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var part in Parts)
        {
            if (part.IsTrigger) continue;
            foreach (var shape in part.Shapes)
            {
                shape.CalculateMassInertia(out var i, out _, out var m);
                inertia = Jitter2.LinearMath.JSymmetricMatrix.Add(inertia, i);
                shapeMass += m;
            }
        }
        if (shapeMass > 0f && inertia.Determinant() > 0f)
            rigid.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Multiply(inertia, mass / shapeMass), mass);
        else
            rigid.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Multiply(Jitter2.LinearMath.JSymmetricMatrix.Identity, mass), mass);
    }

    /// <summary>Damping given per second becomes the fraction Jitter2 removes each step.</summary>
    private static float PerStep(float perSecond, float step) =>
        perSecond > 0f && float.IsFinite(perSecond) ? Math.Clamp(1f - MathF.Exp(-perSecond * step), 0f, 1f) : 0f;
}
