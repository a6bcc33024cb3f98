using Jitter2.Dynamics;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Physics;

// Bodies, colliders and joints come and go through their enable callbacks; the world records the change
// and carries it out before the next step, query or body operation, in the order bodies, colliders, joints.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyProxy> proxies = new();
    /// <summary>Bodies of PhysicsBody components, parents before children, then in creation order.</summary>
    private readonly List<BodyProxy> moving = new();
    private readonly Dictionary<SceneObject, BodyProxy> staticProxies = new();
    private readonly List<ColliderPart> triggerParts = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Joint> dirtyJoints = new();
    private readonly List<Joint> waitingJoints = new();
    private readonly List<JointLink> links = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly List<Arbiter> scratchArbiters = new();
    private int nextProxyId = 1;
    private int nextPartId = 1;
    private bool triggersDirty;
    private bool linksMayBeBroken;

    /// <summary>
    /// Something to bring in: a changed body, collider or joint, or a removed body whose joints broke. Joints
    /// waiting for their bodies are retried whenever a change is brought in (a body's arrival is one).
    /// </summary>
    private bool HasPending { get; set; }

    internal void OnColliderChanged(Collider collider)
    {
        dirtyColliders.Add(collider);
        HasPending = true;
    }

    internal void OnBodyChanged(PhysicsBody body)
    {
        dirtyBodies.Add(body);
        HasPending = true;
    }

    internal void OnJointChanged(Joint joint)
    {
        dirtyJoints.Add(joint);
        HasPending = true;
    }

    /// <summary>Brings pending changes in and the body's settings up to date, for an operation on it right now.</summary>
    internal BodyProxy? Prepare(PhysicsBody body)
    {
        if (disposed) return null;
        ApplyPending();
        if (body.Proxy is not { Rigid: not null } proxy) return null;
        proxy.ApplySettings(lastStep, out _);
        return proxy;
    }

    internal void Teleport(BodyProxy proxy, bool stop)
    {
        var rigid = proxy.Rigid!;
        var t = proxy.Transform;
        if (!PoseIsFinite(t))
        {
            NonFinite.RejectPose(t, BodyStays);
            return;
        }
        rigid.Position = (t.Position + System.Numerics.Vector3.Transform(proxy.CenterOfMass, t.Rotation)).ToJitter();
        rigid.Orientation = t.Rotation.ToJitter();
        if (stop)
        {
            rigid.SetVelocities(default, default);
        }
        proxy.MarkSeen();
        proxy.WrittenLastStep = false;
        proxy.Moved = true;
    }

    private void ApplyPending()
    {
        if (!HasPending || disposed) return;
        HasPending = false;
        EnsureWorld();
        for (var i = 0; i < dirtyBodies.Count; i++) ProcessBody(dirtyBodies[i]);
        dirtyBodies.Clear();
        for (var i = 0; i < dirtyColliders.Count; i++) ProcessCollider(dirtyColliders[i]);
        dirtyColliders.Clear();
        for (var i = 0; i < proxies.Count; i++)
        {
            var proxy = proxies[i];
            if (!proxy.ShapesDirty) continue;
            if (proxy.IsStatic && proxy.Parts.Count == 0)
            {
                RemoveProxy(proxy);
                i--;
            }
            else
            {
                Rebuild(proxy);
            }
        }
        // A rebuild or removal may have re-queued colliders (a body's colliders falling back to static).
        if (dirtyColliders.Count > 0)
        {
            for (var i = 0; i < dirtyColliders.Count; i++) ProcessCollider(dirtyColliders[i]);
            dirtyColliders.Clear();
            foreach (var proxy in proxies)
                if (proxy.ShapesDirty) Rebuild(proxy);
        }
        ProcessJoints();
    }

    private void ProcessBody(PhysicsBody body)
    {
        var wanted = !body.IsDestroyed && body.IsActiveAndEnabled && body.World == this;
        if (wanted && body.Proxy is null)
        {
            var proxy = CreateProxy(body.SceneObject, body);
            body.Proxy = proxy;
            // Colliders below may have been static or part of an outer body until now.
            scratchColliders.Clear();
            body.SceneObject.CollectInChildren(scratchColliders, includeInactive: false);
            dirtyColliders.AddRange(scratchColliders);
            scratchColliders.Clear();
        }
        else if (!wanted && body.Proxy is { } proxy)
        {
            body.Proxy = null;
            RemoveProxy(proxy);
        }
    }

    private void ProcessCollider(Collider collider)
    {
        var wanted = !collider.IsDestroyed && collider.IsActiveAndEnabled && collider.World == this ? Resolve(collider) : null;
        var part = collider.Part;
        if (part?.Proxy == wanted && (part is null) == (wanted is null)) return;
        if (part?.Proxy is { } current)
        {
            current.Parts.Remove(part);
            current.ShapesDirty = true;
            triggersDirty = true;
        }
        if (part is not null) part.Proxy = null;
        collider.Part = null;
        if (wanted is null) return;
        var attached = new ColliderPart(collider, nextPartId++) { Proxy = wanted };
        wanted.Parts.Add(attached);
        wanted.ShapesDirty = true;
        collider.Part = attached;
        triggersDirty = true;
    }

    /// <summary>The nearest active body at or above the collider's object, or the static body of the collider's own object.</summary>
    private BodyProxy Resolve(Collider collider)
    {
        if (BodyAbove(collider)?.Proxy is { } proxy) return proxy;
        return staticProxies.TryGetValue(collider.SceneObject, out var existing) ? existing : CreateProxy(collider.SceneObject, null);
    }

    /// <summary>The nearest body in the world at or above the collider's object; null for a static collider.</summary>
    private static PhysicsBody? BodyAbove(Collider collider)
    {
        for (var o = collider.SceneObject; o is not null; o = o.Parent)
            if (o.GetComponent<PhysicsBody>() is { Proxy: { Removed: false } } body) return body;
        return null;
    }

    private BodyProxy CreateProxy(SceneObject sceneObject, PhysicsBody? body)
    {
        var w = EnsureWorld();
        var proxy = new BodyProxy(nextProxyId++, sceneObject, body) { ShapesDirty = true };
        var rigid = w.CreateRigidBody();
        rigid.Tag = proxy;
        // Friction lives in each contact (written from the colliders' materials); the body's own value
        // would win Jitter2's max rule, so it stays 0.
        rigid.Friction = 0f;
        rigid.Restitution = 0f;
        rigid.MotionType = body is null ? MotionType.Static : body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        proxy.Rigid = rigid;
        contacts.Subscribe(proxy);
        proxies.Add(proxy);
        if (body is null)
        {
            staticProxies[sceneObject] = proxy;
        }
        else
        {
            var index = moving.Count;
            while (index > 0 && moving[index - 1].Depth > proxy.Depth) index--;
            moving.Insert(index, proxy);
        }
        return proxy;
    }

    private void RemoveProxy(BodyProxy proxy)
    {
        contacts.RemoveProxy(proxy, reports);
        overlaps.RemoveProxy(proxy, reports);
        proxy.Removed = true;
        if (proxy.Rigid is { } rigid)
        {
            rigid.BeginCollide -= proxy.BeginHandler;
            rigid.Tag = null;
            world!.Remove(rigid);
            proxy.Rigid = null;
        }
        proxies.Remove(proxy);
        if (proxy.IsStatic) staticProxies.Remove(proxy.Object);
        else moving.Remove(proxy);
        foreach (var part in proxy.Parts)
        {
            part.Proxy = null;
            if (part.Collider.Part != part) continue;
            part.Collider.Part = null;
            // Still enabled (its body went, not the collider): it moves to the next body up, or becomes static.
            dirtyColliders.Add(part.Collider);
        }
        proxy.Parts.Clear();
        triggersDirty = true;
        thinnestDirty = true;
        linksMayBeBroken = true;
    }

    private void RefreshTriggerList()
    {
        if (!triggersDirty) return;
        triggersDirty = false;
        triggerParts.Clear();
        foreach (var proxy in proxies)
            foreach (var part in proxy.Parts)
                if (part.IsTrigger && part.Shapes.Count > 0) triggerParts.Add(part);
        triggerParts.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    private void ProcessJoints()
    {
        foreach (var joint in dirtyJoints)
        {
            var wanted = !joint.IsDestroyed && joint.IsActiveAndEnabled && joint.World == this;
            if (!wanted)
            {
                if (joint.Link is { } link) RemoveLink(link);
                waitingJoints.Remove(joint);
            }
            else if (joint.Link is null && !waitingJoints.Contains(joint))
            {
                waitingJoints.Add(joint);
            }
        }
        dirtyJoints.Clear();
        if (linksMayBeBroken)
        {
            linksMayBeBroken = false;
            for (var i = links.Count - 1; i >= 0; i--)
            {
                var link = links[i];
                if (!link.IsBroken) continue;
                RemoveLink(link);
                if (!link.Joint.IsDestroyed && link.Joint.IsActiveAndEnabled && !waitingJoints.Contains(link.Joint)) waitingJoints.Add(link.Joint);
            }
        }
        for (var i = 0; i < waitingJoints.Count; i++)
            if (TryCreateLink(waitingJoints[i])) waitingJoints.RemoveAt(i--);
    }

    /// <summary>Fastens the joint's bodies once both are in the world; false while it has to wait for them.</summary>
    private bool TryCreateLink(Joint joint)
    {
        if (joint.SceneObject.GetComponent<PhysicsBody>() is not { Proxy: { Rigid: { } rigidA } proxyA }) return false;
        var w = world!;
        BodyProxy? proxyB = null;
        var rigidB = w.NullBody;
        if (joint.ConnectedBody is { } connected)
        {
            if (connected.IsDestroyed || connected.Proxy is not { Rigid: { } rb } pb) return false;
            if (pb == proxyA)
            {
                joint.Host.Log.LogError("{Joint} connects its body to itself; it is left out.", joint);
                return true;
            }
            proxyB = pb;
            rigidB = rb;
        }
        var t = joint.Transform;
        if (joint.FindNonFinite() is { } bad)
        {
            NonFinite.Reject(joint.SceneObject, bad.Field, bad.Value, bad.Outcome);
            return true;
        }
        if (!PoseIsFinite(t))
        {
            NonFinite.RejectPose(t, "the joint is left out until it is enabled again");
            return true;
        }
        var link = new JointLink(joint, proxyA, proxyB, ignoresCollisions: proxyB is not null && !joint.CollideConnected);
        joint.CreateConstraints(w, rigidA, rigidB, t.TransformPoint(joint.Anchor), t.Rotation, link.Constraints);
        links.Add(link);
        joint.Link = link;
        if (link.IgnoresCollisions)
        {
            filter.Ignore(proxyA, proxyB!);
            DropContacts(proxyA, proxyB);
        }
        return true;
    }

    private void RemoveLink(JointLink link)
    {
        foreach (var constraint in link.Constraints)
            if (constraint.IsValid) world!.Remove(constraint);
        link.Constraints.Clear();
        if (link.IgnoresCollisions) filter.StopIgnoring(link.A, link.B!);
        links.Remove(link);
        if (link.Joint.Link == link) link.Joint.Link = null;
    }
}
