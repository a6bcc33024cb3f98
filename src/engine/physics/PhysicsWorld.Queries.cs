using System.Numerics;
using Jitter2.Collision;

namespace Foamride.Engine.Physics;

// Casts against the world as of the last step (plus colliders added since; SyncStaticPoses brings in
// static colliders moved by code). A cast ignores a collider that contains its origin and reports the next
// surface behind it. The filters are made once and read the mask from a field, so a cast allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private static readonly DynamicTree.RayCastFilterPost RayPost = static r => r.Lambda > 0f;
    private static readonly DynamicTree.SweepCastFilterPost SweepPost = static r => r.Lambda > 0f;
    private int queryMask;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/> units. A zero direction hits nothing. Triangle meshes are hit from their front only.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = DefaultMask)
    {
        hit = default;
        if (!TryStartQuery(origin, direction, maxDistance, layerMask, out var unit)) return false;
        if (!world!.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, float.MaxValue), rayPre, RayPost,
                out var proxy, out var normal, out var distance) || proxy is not IHostShape shape)
            return false;
        hit = new CastHit(origin + unit * distance, normal.ToNumerics(), distance, shape.Part.Collider);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction and
    /// reports the first collider it would touch; <see cref="CastHit.Distance"/> is how far the centre got.
    /// A radius of 0 is a ray.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = DefaultMask)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a finite radius of 0 or more.");
        if (radius == 0f) return RayCast(origin, direction, maxDistance, out hit, layerMask);
        hit = default;
        if (!TryStartQuery(origin, direction, maxDistance, layerMask, out var unit)) return false;
        var from = origin.ToJitter();
        var along = unit.ToJitter();
        if (!world!.DynamicTree.SweepCastSphere(radius, from, along, MathF.Min(maxDistance, float.MaxValue), sweepPre, SweepPost,
                out var proxy, out _, out var touch, out var normal, out var distance) || proxy is not IHostShape shape)
            return false;
        // Jitter2's sweep normal points from the sphere toward the surface; a hit reports the surface's own normal.
        hit = new CastHit(touch.ToNumerics(), -normal.ToNumerics(), distance, shape.Part.Collider);
        return true;
    }

    private bool TryStartQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 unit)
    {
        unit = default;
        if (disposed) return false;
        ApplyPending();
        if (world is null || !(maxDistance > 0f) || !JitterMath.IsFinite(origin)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        unit = direction / length;
        queryMask = layerMask;
        return true;
    }

    // The object's layer as it is now: the part's copy is brought up to date only at the next step.
    private bool AcceptForQuery(IDynamicTreeProxy proxy) =>
        proxy is IHostShape { Part: var part } && (queryMask & (1 << part.Collider.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !part.IsTrigger);
}
