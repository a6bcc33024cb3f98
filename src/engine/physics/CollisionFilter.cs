using Jitter2.Collision;

namespace Foamride.Engine.Physics;

/// <summary>
/// Jitter2's broad-phase filter: the pairs that never make contacts. Triggers (the overlap pass handles
/// them), layers the world keeps apart, and bodies fastened by a joint that does not collide its bodies.
/// Jitter2 calls it for every overlapping pair in every step, so it only reads fields.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    /// <summary>Bit j of entry i: layers i and j collide.</summary>
    private readonly uint[] layerMasks = new uint[32];
    private readonly Dictionary<long, int> ignoredBodyPairs = new();

    public CollisionFilter() => Array.Fill(layerMasks, uint.MaxValue);

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    public void Ignore(BodyProxy a, BodyProxy b)
    {
        var key = ContactTracker.Key(a.Id, b.Id);
        ignoredBodyPairs[key] = ignoredBodyPairs.GetValueOrDefault(key) + 1;
    }

    public void StopIgnoring(BodyProxy a, BodyProxy b)
    {
        var key = ContactTracker.Key(a.Id, b.Id);
        if (!ignoredBodyPairs.TryGetValue(key, out var count)) return;
        if (count <= 1) ignoredBodyPairs.Remove(key);
        else ignoredBodyPairs[key] = count - 1;
    }

    /// <summary>
    /// The broad-phase tree's pair filter, asked once when two proxies start to overlap: Jitter2's own rule
    /// (not two shapes of one body), and no pair of two static colliders. Those never touch, and kept out of
    /// the pair set they cost nothing per step; a static collider's body stays static for its lifetime.
    /// </summary>
    public static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IHostShape { Part.Proxy.IsStatic: true } && proxyB is IHostShape { Part.Proxy.IsStatic: true }) return false;
        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IHostShape { Part: var a } || proxyB is not IHostShape { Part: var b }) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if ((layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
        return ignoredBodyPairs.Count == 0 || !ignoredBodyPairs.ContainsKey(ContactTracker.Key(a.Proxy!.Id, b.Proxy!.Id));
    }
}
