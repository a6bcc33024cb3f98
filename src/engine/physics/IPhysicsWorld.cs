namespace Foamride.Engine.Physics;

/// <summary>The host's seam to rigid-body physics: stepped once per fixed step, after the game's per-step callbacks.</summary>
public interface IPhysicsWorld
{
    /// <summary>Syncs the scene into the world, advances it by <paramref name="deltaTime"/> seconds, writes poses back and dispatches reports.</summary>
    void Step(float deltaTime);
}

/// <summary>A world without bodies, for hosts and tests that need no physics.</summary>
public sealed class NoPhysics : IPhysicsWorld
{
    public static readonly NoPhysics Instance = new();
    public void Step(float deltaTime) { }
}
