using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>On the player object: the rider's and the chair's bodies, and the joints that hold the rider on the chair.</summary>
public sealed class RagdollFallingComponent : Component
{
    [Required]
    private PhysicsBody _ragdollRigidbody = null!;

    [Required]
    private PhysicsBody _chairRigidbody = null!;

    private Joint[] _destroyableJoints = [];

    /// <summary>The rider's root body; the rider's colliders are on its object and below it.</summary>
    public PhysicsBody RagdollRigidbody => _ragdollRigidbody;

    public PhysicsBody ChairRigidbody => _chairRigidbody;

    /// <summary>The joints that fasten the rider to the chair, in authored order; the limbs' own joints are not among them.</summary>
    public IEnumerable<Joint> DestroyableJoints => _destroyableJoints;
}
