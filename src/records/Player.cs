using Foamride.Engine;
using Foamride.Engine.Fx;

namespace Foamride.Game;

/// <summary>Marks the player's chair: triggers and systems that react to the player alone look for it.</summary>
public sealed class Player : Chair
{
    // Player movement drives the jet and the camera follows the rider every step: a file must name both.
    [Required] private ParticleSystem _fireExtinguisherParticleSystem = null!;
    [Required] private Transform _ragdoll = null!;

    /// <summary>The extinguisher jet on the chair.</summary>
    public ParticleSystem FireExtinguisherParticleSystem => _fireExtinguisherParticleSystem;

    /// <summary>The rider's ragdoll root, which the camera follows.</summary>
    public Transform Ragdoll => _ragdoll;
}
