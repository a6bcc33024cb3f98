using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Foamride.Engine.Physics;

/// <summary>
/// The world's own overlap tests after each step. Jitter2 runs its narrow phase only for pairs with a
/// dynamic body, so it cannot see a kinematic or static body in a trigger, nor a code-driven kinematic
/// body touching a static one; this pass finds both with a tree query and an exact overlap test.
/// Trigger pairs are (trigger's body, other body): a body with several colliders in a trigger enters once.
/// </summary>
internal sealed class OverlapPass(CollisionFilter filter)
{
    // Room for more pairs inside triggers at once than a course has, so no ride grows them mid-race.
    private const int PairRoom = 128;

    private readonly List<IDynamicTreeProxy> candidates = new(PairRoom);
    private readonly List<MovingBody> movingBodies = new();
    private List<(BodyProxy Trigger, BodyProxy Other)> inside = new(PairRoom);
    private List<(BodyProxy Trigger, BodyProxy Other)> found = new(PairRoom);
    private HashSet<long> insideKeys = new(PairRoom);
    private HashSet<long> foundKeys = new(PairRoom);

    public int InsideCount => inside.Count;

    /// <summary>
    /// Finds what overlaps each trigger now and queues the enters and exits since the last pass. A static
    /// trigger can only hold moving bodies (static pairs never count), so it is tested against the solid
    /// shapes of the moving bodies near it instead of searching the whole tree: on a course most triggers
    /// lie far from every chair and cost one box test. A trigger on a moving body searches the tree, as it
    /// may hold static colliders too.
    /// </summary>
    public void RunTriggers(World world, List<ColliderPart> triggers, List<BodyProxy> moving, ReportQueue reports)
    {
        found.Clear();
        foundKeys.Clear();
        var anyMoving = BoxMovingBodies(moving, out var around);
        foreach (var trigger in triggers)
        {
            var proxy = trigger.Proxy;
            if (proxy?.Rigid is not { } rigid || proxy.Removed) continue;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                if (proxy.IsStatic)
                {
                    if (!anyMoving || JBoundingBox.Disjoint(box, around)) continue;
                    foreach (var other in movingBodies)
                        if (!JBoundingBox.Disjoint(box, other.Box)) ConsiderShapesOf(proxy, rigid, shape, box, other.Proxy);
                    continue;
                }
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                foreach (var candidate in candidates)
                {
                    if (candidate is not IHostShape { Part: var other } || other.IsTrigger || other.Proxy is not { } otherProxy) continue;
                    Consider(proxy, rigid, shape, (RigidBodyShape)candidate, otherProxy);
                }
            }
        }
        foreach (var (trigger, other) in found)
            if (!insideKeys.Contains((long)trigger.Id << 32 | (uint)other.Id)) reports.TriggerEnter(trigger, other);
        foreach (var (trigger, other) in inside)
            if (!foundKeys.Contains((long)trigger.Id << 32 | (uint)other.Id)) reports.TriggerExit(trigger, other);
        (inside, found) = (found, inside);
        (insideKeys, foundKeys) = (foundKeys, insideKeys);
    }

    /// <summary>A (trigger, other) pair found once, if the two shapes truly overlap.</summary>
    private void Consider(BodyProxy proxy, Jitter2.Dynamics.RigidBody rigid, RigidBodyShape shape, RigidBodyShape otherShape, BodyProxy otherProxy)
    {
        if (otherProxy == proxy || otherProxy.Removed) return;
        if (proxy.IsStatic && otherProxy.IsStatic) return;
        var key = (long)proxy.Id << 32 | (uint)otherProxy.Id;
        if (foundKeys.Contains(key)) return;
        if (!Overlaps(shape, rigid, otherShape, otherProxy.Rigid!)) return;
        foundKeys.Add(key);
        found.Add((proxy, otherProxy));
    }

    /// <summary>
    /// The solid shapes of a moving body near a static trigger's shape whose boxes meet the trigger's. Jitter2
    /// boxes the shapes of moving bodies again at the end of its step, so their boxes are those of the new poses.
    /// </summary>
    private void ConsiderShapesOf(BodyProxy proxy, Jitter2.Dynamics.RigidBody rigid, RigidBodyShape shape, in JBoundingBox box, BodyProxy other)
    {
        foreach (var part in other.Parts)
        {
            if (part.IsTrigger) continue;
            foreach (var otherShape in part.Shapes)
                if (!JBoundingBox.Disjoint(box, otherShape.WorldBoundingBox)) Consider(proxy, rigid, shape, otherShape, other);
        }
    }

    /// <summary>
    /// A cube around each moving body with solid shapes, at its present pose, and one box around them all:
    /// one test per body rules out the most. False when there is no such body.
    /// </summary>
    private bool BoxMovingBodies(List<BodyProxy> moving, out JBoundingBox around)
    {
        movingBodies.Clear();
        around = default;
        foreach (var proxy in moving)
        {
            if (proxy.Removed || proxy.Rigid is not { } rigid || !(proxy.SolidReach >= 0f)) continue;
            var reach = new JVector(proxy.SolidReach);
            var box = new JBoundingBox(rigid.Position - reach, rigid.Position + reach);
            if (movingBodies.Count == 0)
            {
                around = box;
            }
            else
            {
                around.Min = JVector.Min(around.Min, box.Min);
                around.Max = JVector.Max(around.Max, box.Max);
            }
            movingBodies.Add(new MovingBody(proxy, box));
        }
        return movingBodies.Count > 0;
    }

    private readonly record struct MovingBody(BodyProxy Proxy, JBoundingBox Box);

    /// <summary>A body leaves the world: every trigger pair it was in exits now.</summary>
    public void RemoveProxy(BodyProxy proxy, ReportQueue reports)
    {
        for (var i = 0; i < inside.Count; i++)
        {
            var (trigger, other) = inside[i];
            if (trigger != proxy && other != proxy) continue;
            reports.TriggerExit(trigger, other);
            insideKeys.Remove((long)trigger.Id << 32 | (uint)other.Id);
            inside.RemoveAt(i--);
        }
    }

    /// <summary>
    /// Kinematic bodies that moved (or still touch something) against static and kinematic solids. Their
    /// contacts are marked on the tracker's pairs for this step; the tracker turns them into begins and ends.
    /// </summary>
    public void RunSensor(World world, List<BodyProxy> moving, ContactTracker tracker, long step)
    {
        foreach (var proxy in moving)
        {
            if (proxy.Removed || proxy.Rigid is not { } rigid || !proxy.IsKinematicNow) continue;
            var moved = proxy.Moved || proxy.SensorPairs > 0 || rigid.Velocity.LengthSquared() > 0f || rigid.AngularVelocity.LengthSquared() > 0f;
            if (!moved) continue;
            foreach (var part in proxy.Parts)
            {
                if (part.IsTrigger) continue;
                foreach (var shape in part.Shapes)
                {
                    candidates.Clear();
                    var box = shape.WorldBoundingBox;
                    world.DynamicTree.Query(candidates, box);
                    foreach (var candidate in candidates)
                    {
                        if (candidate is not IHostShape { Part: var other } || other.Proxy is not { } otherProxy || otherProxy == proxy || otherProxy.Removed) continue;
                        if (otherProxy.Rigid!.MotionType == Jitter2.Dynamics.MotionType.Dynamic || !filter.Filter(shape, candidate)) continue;
                        var otherShape = (RigidBodyShape)candidate;
                        if (!Overlaps(shape, rigid, otherShape, otherProxy.Rigid)) continue;
                        var pair = tracker.GetOrAdd(proxy, otherProxy, out _);
                        if (pair.SensorStep == step) continue;
                        pair.SensorStep = step;
                        if (!pair.Reported) DescribeSensorContact(pair, proxy, shape, otherProxy, otherShape);
                    }
                }
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, Jitter2.Dynamics.RigidBody ra, RigidBodyShape b, Jitter2.Dynamics.RigidBody rb)
    {
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static void DescribeSensorContact(ContactPair pair, BodyProxy self, RigidBodyShape a, BodyProxy other, RigidBodyShape b)
    {
        var ra = self.Rigid!;
        var rb = other.Rigid!;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        // The normal points from A (self) toward B.
        NarrowPhase.Collision(a, b, oa, ob, pa, pb, out var pointA, out _, out var normal, out _);
        ContactTracker.Describe(pair, self, pointA.ToNumerics(), -normal.ToNumerics(), self.VelocityBeforeStep - other.VelocityBeforeStep);
    }
}
