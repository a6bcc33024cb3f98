using System.Numerics;

namespace Foamride.Engine.Physics;

/// <summary>The host's seam to rigid-body physics: stepped once per fixed step, after the game's per-step callbacks.</summary>
public interface IPhysicsWorld
{
    /// <summary>Syncs the scene into the world, advances it by <paramref name="deltaTime"/> seconds, writes poses back and dispatches reports.</summary>
    void Step(float deltaTime);

    /// <summary>The nearest collider along a ray on the layers of <paramref name="layerMask"/>; see <see cref="PhysicsWorld.RayCast"/>.</summary>
    bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask);

    /// <summary>The first collider a moving sphere touches; see <see cref="PhysicsWorld.SphereCast"/>.</summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask);
}

/// <summary>A world without bodies, for hosts and tests that need no physics: nothing moves and casts hit nothing.</summary>
public sealed class NoPhysics : IPhysicsWorld
{
    public static readonly NoPhysics Instance = new();

    public void Step(float deltaTime) { }

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask)
    {
        hit = default;
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask)
    {
        hit = default;
        return false;
    }
}
