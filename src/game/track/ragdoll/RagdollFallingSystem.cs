using Foamride.Engine.Physics;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// Throws the rider off the chair when the player falls: the rider's joints to the chair go, the rider
/// turns frictionless so the body slides and tumbles, the chair is kicked forward and up with a spin and
/// the rider straight up. The limbs stay held by the ragdoll's own joints.
/// </summary>
public sealed class RagdollFallingSystem : GameSystem, IIniting
{
    /// <summary>Units per second each body gains from its kick (the impulses are scaled by each body's mass).</summary>
    [AtLeast(0)]
    private float _throwForce;

    /// <summary>World forward and up at 45 degrees: the chair's kick, in world axes, not the chair's own.</summary>
    private static readonly Vector3 ChairKickDirection = Vector3.Normalize(Vector3.UnitZ + Vector3.UnitY);

    /// <summary>Above the chair's origin, off its centre of mass, so the kick sets it turning.</summary>
    private static readonly Vector3 ChairKickLift = new(0f, 3f, 0f);

    public void OnInit() => gameEvents.OnPlayerFell += ThrowRagdoll;

    private void ThrowRagdoll()
    {
        var ragdoll = Scene.FindFirst<RagdollFallingComponent>();
        if (ragdoll is null)
        {
            // Other handlers of the fall (the respawn among them) still run after this one.
            Host.Log.LogError("No active RagdollFallingComponent in the scene: the rider is not thrown.");
            return;
        }

        foreach (var joint in ragdoll.DestroyableJoints)
        {
            if (joint == null) continue;
            // Disabled now so it stops holding from the next physics step, which may come before the frame ends.
            joint.Enabled = false;
            Scene.Destroy(joint);
        }

        // The minimum rule wins over the default mean of any surface the body meets: the contact stays at 0.
        var frictionless = new PhysicsMaterial
        {
            AssetName = "Thrown rider",
            DynamicFriction = 0f,
            StaticFriction = 0f,
            FrictionCombine = FrictionCombine.Minimum,
        };
        foreach (var collider in TransformExtensions.FindObjectsOfTypeInChildren<Collider>(ragdoll.RagdollRigidbody.Transform))
            collider.Material = frictionless;

        var chair = ragdoll.ChairRigidbody;
        var rider = ragdoll.RagdollRigidbody;
        // A kinematic body ignores impulses: both are simulated from now on.
        chair.IsKinematic = false;
        rider.IsKinematic = false;
        chair.AddImpulseAtPosition(ChairKickDirection * chair.Mass * _throwForce, chair.Transform.Position + ChairKickLift);
        rider.AddImpulse(Vector3.UnitY * rider.Mass * _throwForce);
    }
}
