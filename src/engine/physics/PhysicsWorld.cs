using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Foamride.Engine.Physics;

/// <summary>
/// The host's rigid-body physics on Jitter2: the bodies, colliders and joints of the scene's active
/// objects, ray and sphere casts, and the trigger and contact reports of each step.
/// <para>
/// One step (<see cref="Step"/>, once per fixed step after the per-step callbacks): scene changes are
/// brought in (new, removed and edited bodies, colliders and joints; poses written by code), Jitter2 steps
/// single-threaded, moving bodies write their poses back, then contacts (begin/end per pair of bodies) and
/// triggers (enter/exit per trigger body and other body) are found and dispatched, contacts first, to the
/// <see cref="IContactCallback"/> and <see cref="ITriggerCallback"/> components of both objects. A body or
/// collider that leaves the world (deactivated, disabled, destroyed) ends its contacts and exits its triggers
/// in the next dispatch. The same inputs give the same world, in every process: every pass runs in
/// creation order, and nothing follows the order in which Jitter2 happens to find a step's contacts.
/// </para>
/// <para>
/// A <see cref="Contact"/> as its receiver sees it: <c>Other</c> is the other body's object (or the other
/// static collider's object), <c>Normal</c> points from the other object toward the receiver, and
/// <c>RelativeVelocity</c> is the receiver's velocity minus the other's as the step of the first touch
/// began (the speed of the impact). A contact ends after three steps apart (continuous collision makes and
/// drops predicted contacts while a body settles); its end repeats the begin's point and normal.
/// Contacts between a kinematic body and a static or kinematic one come from the world's own overlap
/// test (Jitter2 makes none for such pairs) while the kinematic body moves.
/// </para>
/// The Jitter2 world is created with the first collider or body, so a host without physics pays nothing.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld, IDisposable
{
    /// <summary>The layers a cast tests unless told otherwise: every layer but layer 2.</summary>
    public const int DefaultMask = ~(1 << 2);

    private readonly CollisionFilter filter = new();
    private readonly ContactTracker contacts = new();
    private readonly ReportQueue reports = new();
    private readonly ProxyBuilder builder = new();
    private readonly OverlapPass overlaps;
    private World? world;
    private bool disposed;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool allowSleeping = true;
    private long stepCount;
    private long seenHierarchyVersion = -1;
    private bool parentsChanged;
    private readonly List<BodyProxy> carryQueue = new();
    private float lastStep = 0.02f;
    private float thinnest = float.PositiveInfinity;
    private bool thinnestDirty = true;

    public PhysicsWorld()
    {
        overlaps = new OverlapPass(filter);
        rayPre = AcceptForQuery;
        sweepPre = AcceptForQuery;
    }

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null) world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Whether casts report trigger colliders. Off: casts see solid colliders only.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// A pose written by code that moves a body farther than this (units) in one step teleports and stops
    /// it instead of driving it there: 1 unit is 50 units per second at the 0.02 s step.
    /// </summary>
    public float TeleportDistance { get; set; } = 1f;

    /// <summary>Bodies at rest for a second stop being simulated until something touches or moves them (on by default; off keeps every body awake).</summary>
    public bool AllowSleeping
    {
        get => allowSleeping;
        set
        {
            allowSleeping = value;
            if (world is not null) world.AllowDeactivation = value;
        }
    }

    /// <summary>Longest solver substep in seconds; a 0.02 s step runs as two substeps.</summary>
    public float MaxSubstepTime { get; set; } = 0.01f;

    /// <summary>Bodies in the world: one per active <see cref="PhysicsBody"/> and one per object with static colliders.</summary>
    public int BodyCount => proxies.Count;

    /// <summary>Pairs of bodies now in contact and pairs of (trigger, other) bodies now overlapping.</summary>
    public int ContactCount => contacts.Count;
    public int TriggerOverlapCount => overlaps.InsideCount;

    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return filter.LayersCollide(a, b);
    }

    /// <summary>Lets colliders on layers <paramref name="a"/> and <paramref name="b"/> touch or pass through each other (casts are not affected).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (filter.LayersCollide(a, b) == collide) return;
        filter.SetLayersCollide(a, b, collide);
        // Jitter2 keeps contacts that a filter would now reject; they go and are found again under the new rule.
        foreach (var proxy in proxies) proxy.FilterDirty = true;
    }

    public void Step(float deltaTime)
    {
        if (disposed || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        if (world is null && !HasPending)
        {
            if (reports.Pending > 0) reports.Dispatch();
            return;
        }
        QueueMovedColliders();
        ReorderMovedBodies();
        ApplyPending();
        var w = EnsureWorld();
        stepCount++;
        lastStep = deltaTime;
        PrepareBodies(deltaTime);

        foreach (var proxy in moving) proxy.VelocityBeforeStep = proxy.Rigid!.Velocity.ToNumerics();
        w.SubstepCount = Math.Max(1, (int)MathF.Ceiling(deltaTime / MathF.Max(1e-4f, MaxSubstepTime) - 1e-3f));
        w.Step(deltaTime, multiThread: false);

        WriteBack();
        overlaps.RunSensor(w, moving, contacts, stepCount);
        contacts.Evaluate(stepCount, reports);
        foreach (var proxy in moving)
        {
            proxy.SensorPairs = 0;
            proxy.Moved = false;
        }
        contacts.CountSensorPairs(stepCount);
        RefreshTriggerList();
        overlaps.RunTriggers(w, triggerParts, moving, reports);
        reports.Dispatch();
    }

    /// <summary>Moves static colliders to their objects' current poses now, so casts see code moves before the next step.</summary>
    public void SyncStaticPoses()
    {
        if (disposed) return;
        ApplyPending();
        foreach (var proxy in proxies)
            if (proxy.IsStatic && proxy.Rigid is not null && proxy.Transform.Version != proxy.SeenVersion) SyncStaticPose(proxy);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world?.Dispose();
        world = null;
    }

    /// <summary>The Jitter2 world inside, for benchmarks that compare the bare calls on the very same world.</summary>
    internal World? JitterWorld => world;

    private World EnsureWorld()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (world is not null) return world;
        world = new World
        {
            Gravity = gravity.ToJitter(),
            BroadPhaseFilter = filter,
            AllowDeactivation = allowSleeping,
            // Jitter2 finds each step's contacts in the order of its broad-phase pair set, which is hashed
            // with a seed drawn afresh in every process, and the regular solver takes them in that order: the
            // same inputs came out differently from one run to the next. This solver goes island by island,
            // contacts by shape ids and joints by constraint ids (single-threaded here, as every step is).
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = CollisionFilter.KeepPair;
        return world;
    }

    /// <summary>Before the step: edits of colliders and bodies, settings, and the poses code wrote.</summary>
    private void PrepareBodies(float step)
    {
        for (var i = 0; i < proxies.Count; i++)
        {
            var proxy = proxies[i];
            if (proxy.Rigid is null) continue;
            DetectEdits(proxy);
            if (proxy.ShapesDirty) Rebuild(proxy);
            if (!proxy.IsStatic) proxy.ApplySettings(step, out _);
            if (proxy.FilterDirty) DropContacts(proxy, null);
            if (proxy.FrictionDirty)
            {
                ContactTracker.RefreshFriction(proxy);
                proxy.FrictionDirty = false;
            }
            if (proxy.IsStatic)
            {
                if (proxy.Transform.Version != proxy.SeenVersion) SyncStaticPose(proxy);
            }
            else
            {
                SyncMovingPose(proxy, step);
                proxy.ChooseSweep(ThinnestCollider(), step);
            }
        }
    }

    /// <summary>
    /// The thinnest solid collider in the world (units), what a moving body must not pass through in one step;
    /// found again after colliders were built or removed.
    /// </summary>
    private float ThinnestCollider()
    {
        if (!thinnestDirty) return thinnest;
        thinnestDirty = false;
        thinnest = float.PositiveInfinity;
        foreach (var proxy in proxies)
            foreach (var part in proxy.Parts)
                if (!part.IsTrigger && part.Shapes.Count > 0) thinnest = MathF.Min(thinnest, part.Thickness);
        return thinnest;
    }

    /// <summary>
    /// Colliders whose object (or an ancestor) was moved under another parent since they were placed: the
    /// nearest body above them may be another one now, or none. Static colliders can only have been moved so
    /// when their pose changed; the colliders of moving bodies are checked every step.
    /// </summary>
    private void QueueMovedColliders()
    {
        // A collider's body changes only when an object moves under another parent (adding or removing a body
        // queues its colliders itself), and the depths below only then: with no parent changed since the last
        // step, neither walk up the parents can find anything new.
        var hierarchy = Transform.HierarchyVersion;
        parentsChanged = hierarchy != seenHierarchyVersion;
        seenHierarchyVersion = hierarchy;
        if (!parentsChanged) return;
        foreach (var proxy in proxies)
        {
            if (proxy.Rigid is null || proxy.IsStatic && proxy.Transform.Version == proxy.SeenVersion) continue;
            foreach (var part in proxy.Parts)
            {
                if (BodyAbove(part.Collider) == proxy.Body) continue;
                dirtyColliders.Add(part.Collider);
                HasPending = true;
            }
        }
    }

    /// <summary>
    /// Keeps <see cref="moving"/> parents before children when a body's object was moved under another
    /// parent: a child written back before its parent would be carried off its own pose by the parent's move.
    /// </summary>
    private void ReorderMovedBodies()
    {
        if (!parentsChanged) return;
        var changed = false;
        foreach (var proxy in moving)
        {
            var depth = BodyProxy.DepthOf(proxy.Object);
            if (depth == proxy.Depth) continue;
            proxy.Depth = depth;
            changed = true;
        }
        if (!changed) return;
        // Insertion sort: stable, so bodies of one depth stay in creation order.
        for (var i = 1; i < moving.Count; i++)
        {
            var proxy = moving[i];
            var j = i;
            while (j > 0 && moving[j - 1].Depth > proxy.Depth)
            {
                moving[j] = moving[j - 1];
                j--;
            }
            moving[j] = proxy;
        }
    }

    /// <summary>Compares each collider with what its shapes were built from.</summary>
    private void DetectEdits(BodyProxy proxy)
    {
        foreach (var part in proxy.Parts)
        {
            var collider = part.Collider;
            // A child collider's place on its body is read at rebuilds only; a broken one is still worth a warning.
            if (collider.Transform != proxy.Transform && !NonFinite.LocalPoseIsFinite(collider.Transform))
                NonFinite.RejectLocalPose(collider.Transform, ColliderStays);
            if (collider.IsTrigger != part.IsTrigger || !collider.Describe().SameAs(part.BuiltGeometry))
            {
                proxy.ShapesDirty = true;
                continue;
            }
            if (part.Layer != collider.SceneObject.Layer)
            {
                part.Layer = collider.SceneObject.Layer;
                proxy.FilterDirty = true;
            }
            if (part.SurfaceChanged())
            {
                part.CaptureSurface();
                proxy.FrictionDirty = true;
            }
        }
    }

    private void Rebuild(BodyProxy proxy)
    {
        builder.Rebuild(proxy);
        triggersDirty = true;
        thinnestDirty = true;
    }

    private void SyncStaticPose(BodyProxy proxy)
    {
        if (!PoseIsFinite(proxy.Transform))
        {
            NonFinite.RejectPose(proxy.Transform, StaticStays);
            return;
        }
        if (ScaleChanged(proxy))
        {
            Rebuild(proxy);
            return;
        }
        var t = proxy.Transform;
        var rigid = proxy.Rigid!;
        // Each pose setter refreshes every shape's bounds and tree node and wakes the bodies on it; the
        // position setter does so with the orientation in the body's data, so writing that first halves
        // the cost of a level turn, which re-poses every course collider each step (Jitter2 2.13.0).
        rigid.Data.Orientation = t.Rotation.ToJitter();
        rigid.Position = t.Position.ToJitter();
        proxy.SeenVersion = t.Version;
    }

    /// <summary>
    /// A pose written by code since the last step becomes the velocities that carry the body there within
    /// this step, so joints and contacts act on the way. A jump beyond <see cref="TeleportDistance"/> is a
    /// teleport that stops the body. A single write (none before or after) gives the body back its earlier
    /// velocities after the move; a kinematic body that code stops writing stops.
    /// </summary>
    private void SyncMovingPose(BodyProxy proxy, float step)
    {
        var rigid = proxy.Rigid!;
        var t = proxy.Transform;
        if (t.Version == proxy.SeenVersion)
        {
            if (proxy.WrittenLastStep && rigid.MotionType == MotionType.Kinematic)
            {
                rigid.SetVelocities(default, default);
            }
            else if (proxy.WrittenLastStep && proxy.SingleWrite)
            {
                rigid.SetVelocities(proxy.VelocityBeforeWrite.ToJitter(), proxy.AngularVelocityBeforeWrite.ToJitter());
            }
            proxy.WrittenLastStep = false;
            proxy.SingleWrite = false;
            return;
        }
        if (!PoseIsFinite(t))
        {
            NonFinite.RejectPose(t, BodyStays);
            return;
        }
        if (ScaleChanged(proxy)) Rebuild(proxy);

        var position = t.Position;
        var rotation = t.Rotation;
        var positionWritten = position != proxy.LastPosition;
        var rotationWritten = rotation != proxy.LastRotation;
        var target = position + Vector3.Transform(proxy.CenterOfMass, rotation);
        var current = rigid.Position.ToNumerics();
        if (Vector3.Distance(target, current) > TeleportDistance)
        {
            rigid.Position = target.ToJitter();
            rigid.Orientation = rotation.ToJitter();
            rigid.SetVelocities(default, default);
            proxy.SingleWrite = false;
        }
        else
        {
            proxy.SingleWrite = !proxy.WrittenLastStep;
            if (proxy.SingleWrite)
            {
                proxy.VelocityBeforeWrite = rigid.Velocity.ToNumerics();
                proxy.AngularVelocityBeforeWrite = rigid.AngularVelocity.ToNumerics();
            }
            var velocity = rigid.Velocity.ToNumerics();
            var angular = rigid.AngularVelocity.ToNumerics();
            var newVelocity = positionWritten || rotationWritten && proxy.CenterOfMass != Vector3.Zero ? (target - current) / step : velocity;
            var newAngular = rotationWritten ? AngularVelocityBetween(rigid.Orientation.ToNumerics(), rotation, step) : angular;
            rigid.SetVelocities(newVelocity.ToJitter(), newAngular.ToJitter());
            if (rigid.MotionType == MotionType.Dynamic) CarryJointed(proxy, current, newVelocity - velocity, newAngular - angular);
        }
        proxy.WrittenLastStep = true;
        proxy.Moved = true;
        proxy.LastPosition = position;
        proxy.LastRotation = rotation;
        proxy.SeenVersion = t.Version;
    }

    /// <summary>
    /// Gives the dynamic bodies jointed to a driven body (and those jointed to them) the same change of
    /// motion, as if they were one piece, so the joint does not drag the driven body back toward a body
    /// that lags: a driven chair keeps its commanded speed with a heavy rider on it.
    /// </summary>
    private void CarryJointed(BodyProxy driven, Vector3 pivot, Vector3 deltaVelocity, Vector3 deltaAngular)
    {
        if (links.Count == 0 || deltaVelocity == Vector3.Zero && deltaAngular == Vector3.Zero) return;
        carryQueue.Clear();
        carryQueue.Add(driven);
        driven.CarriedInStep = stepCount;
        for (var q = 0; q < carryQueue.Count; q++)
        {
            var from = carryQueue[q];
            foreach (var link in links)
            {
                var next = link.A == from ? link.B : link.B == from ? link.A : null;
                if (next?.Rigid is not { MotionType: MotionType.Dynamic } rigid || next.CarriedInStep == stepCount) continue;
                next.CarriedInStep = stepCount;
                // A body that code moves too gets its own drive.
                if (next.Transform.Version != next.SeenVersion) continue;
                var offset = rigid.Position.ToNumerics() - pivot;
                rigid.SetVelocities((rigid.Velocity.ToNumerics() + deltaVelocity + Vector3.Cross(deltaAngular, offset)).ToJitter(),
                    (rigid.AngularVelocity.ToNumerics() + deltaAngular).ToJitter());
                carryQueue.Add(next);
            }
        }
        carryQueue.Clear();
    }

    /// <summary>The world-frame angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float seconds)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / seconds);
    }

    /// <summary>Jitter2 rejects a non-finite pose in every later step; a body whose object was given one stays where it was.</summary>
    internal static bool PoseIsFinite(Transform t) => JitterMath.IsFinite(t.Position) && JitterMath.IsFinite(t.Rotation);

    // What the world does with a non-finite pose, as the warning says it (see NonFinite).
    internal const string BodyStays = "its body stays where it was, and a moving one puts the object back there";
    internal const string StaticStays = "its colliders stay where they were";
    internal const string ColliderStays = "its collider keeps its place on the body";

    private static bool ScaleChanged(BodyProxy proxy)
    {
        // Equals, not ==: a scale that stays NaN is no change, so it does not rebuild the body every step.
        foreach (var part in proxy.Parts)
            if (!part.Collider.Transform.LossyScale.Equals(part.BuiltScale)) return true;
        return false;
    }

    /// <summary>Simulated poses to transforms, parents before children; versions are recorded once all are written.</summary>
    private void WriteBack()
    {
        foreach (var proxy in moving)
        {
            if (proxy.Rigid is not { } rigid || !rigid.IsActive && !proxy.Moved) continue;
            var rotation = rigid.Orientation.ToNumerics();
            var position = rigid.Position.ToNumerics() - Vector3.Transform(proxy.CenterOfMass, rotation);
            var t = proxy.Transform;
            t.SetPositionAndRotation(position, rotation);
            if (t.Parent is null)
            {
                // A root's world pose is what was just written; no need to read it back.
                proxy.LastPosition = position;
                proxy.LastRotation = Quaternion.Normalize(rotation);
                proxy.SeenVersion = t.Version;
            }
            else
            {
                proxy.WroteBack = true;
            }
        }
        foreach (var proxy in moving)
        {
            if (!proxy.WroteBack) continue;
            proxy.WroteBack = false;
            proxy.MarkSeen();
        }
    }

    /// <summary>Removes the body's contacts (with <paramref name="only"/>, or all), which Jitter2 would otherwise keep under a changed filter.</summary>
    private void DropContacts(BodyProxy proxy, BodyProxy? only)
    {
        proxy.FilterDirty = only is not null && proxy.FilterDirty;
        if (proxy.Rigid is not { } rigid || world is null) return;
        scratchArbiters.Clear();
        foreach (var arbiter in rigid.Contacts)
            if (only is null || arbiter.Body1 == only.Rigid || arbiter.Body2 == only.Rigid) scratchArbiters.Add(arbiter);
        foreach (var arbiter in scratchArbiters) world.Remove(arbiter);
        scratchArbiters.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }
}
