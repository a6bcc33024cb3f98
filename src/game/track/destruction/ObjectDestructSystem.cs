using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>
/// Releases a broken prop's pieces to the simulation, asks for the break effect and, when the player's chair
/// broke it, cuts the player's speed. An enemy chair that breaks a prop pays with its own speed (the enemies
/// system sees to that).
/// </summary>
public sealed class ObjectDestructSystem : GameSystem, IIniting
{
    /// <summary>Fraction of the player's normalised speed lost at each break: 0 keeps it, 1 stops the chair.</summary>
    [AtLeast(0)]
    private float _playerDecelerationMultiplier;

    public void OnInit()
    {
        foreach (var obstacle in Scene.FindAll<DestructibleObstacle>()) obstacle.OnDestructed += Destruct;
    }

    private void Destruct(IReadOnlyList<PhysicsBody> rigidbodies, Chair chair)
    {
        gameEvents.OnEffectCreated?.Invoke(EffectType.ObjectDestruct, chair.Transform.Position + Vector3.UnitY);
        // From here on gravity and the chair's push move the pieces. Index loop: a foreach over the read-only list boxes its enumerator.
        for (var i = 0; i < rigidbodies.Count; i++) rigidbodies[i].IsKinematic = false;
        if (chair is Player) gameData.NormalizedPlayerSpeed -= gameData.NormalizedPlayerSpeed * _playerDecelerationMultiplier;
    }
}
