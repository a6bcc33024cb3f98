/*
 * Guards the agreement between the rider's template and the systems that carry and throw it. Two
 * tests inspect copied templates without running anything: one follows the joints from body to
 * body, the other compares the visible parts with the plain rider model. The other two go through
 * Start, which puts the shipped player on a road with the falling system, then ride it step by
 * step. They rely on the welds holding the rider to the chair until OnPlayerFell is raised, and on
 * the ball joints outlasting it.
 */
namespace Foamride.Game.Tests.Riding;

/// <summary>
/// The rider of the shipped player template as a ragdoll: its bodies and joints, how it sits while the chair
/// rides, and what the throw leaves of it.
/// </summary>
public class RiderRagdollTemplateTests
{
    private sealed record Ride(RidingRun Run, Player Chair)
    {
        public PhysicsBody ChairBody => Chair.GetComponent<PhysicsBody>()!;
        /// <summary>
        /// Searches the hierarchy again on each read and includes the rider's root body, so a test
        /// that compares bodies over time takes the list once and keeps it.
        /// </summary>
        public List<PhysicsBody> RiderBodies => Chair.Ragdoll.SceneObject.GetComponentsInChildren<PhysicsBody>().ToList();
    }

    private static Ride Start()
    {
        var scene = RidingScene.ShippedPlayerOnRoad(out var player);
        scene.System(new RagdollFallingSystem().With("_throwForce", 7f));
        return new Ride(new RidingRun(scene), player);
    }

    [Fact]
    public void Rider_IsSixBodies_TheLimbsBallJointedToItsRoot_AndEveryBodyWeldedToTheChairByTheThrowsJoints()
    {
        var player = TestChairs.ShippedPlayer(Vector3.Zero);
        var chair = player.GetComponent<PhysicsBody>()!;
        var root = player.GetComponent<Player>()!.Ragdoll.SceneObject.GetComponent<PhysicsBody>()!;
        var ragdoll = player.GetComponent<RagdollFallingComponent>()!;
        Assert.Same(root, ragdoll.RagdollRigidbody);
        Assert.Same(chair, ragdoll.ChairRigidbody);

        var bodies = root.SceneObject.GetComponentsInChildren<PhysicsBody>();
        // The comparison is ordered: the root comes first, then the five limbs, and an added,
        // missing or renamed body fails it.
        Assert.Equal(["Rider", "Head", "ArmLeft", "ArmRight", "LegLeft", "LegRight"], bodies.Select(b => b.SceneObject.Name));
        Assert.Equal(60f, bodies.Sum(b => b.Mass), 3);
        foreach (var limb in bodies.Where(b => b != root))
        {
            var joint = Assert.Single(limb.SceneObject.GetComponents<BallJoint>());
            Assert.Same(root, joint.ConnectedBody);
            Assert.InRange(joint.SwingLimit, 1f, 179f);
        }

        // The throw removes one weld per rider body, each to the chair, and none of the ragdoll's own joints.
        var welds = ragdoll.DestroyableJoints.ToList();
        Assert.All(welds, w => Assert.IsType<FixedJoint>(w));
        Assert.All(welds, w => Assert.Same(chair, w.ConnectedBody));
        // Matching the two sequences shows that each of the six bodies carries exactly one listed
        // weld, in the same order as the bodies.
        Assert.Equal(bodies.Select(b => b.SceneObject), welds.Select(w => w.SceneObject));
        // Equal counts mean that no fixed joint on the rider is missing from the list; one left
        // out would still hold the rider after the throw.
        Assert.Equal(welds.Count, root.SceneObject.GetComponentsInChildren<FixedJoint>().Count);
    }

    [Fact]
    public void Ragdoll_LooksLikeThePlainRiderModel_PartForPart()
    {
        // Describes each mesh renderer as one line of text, with its position taken relative to
        // the template's root. Sorting the lines makes the order of parts in the hierarchy
        // irrelevant, while duplicates still count, and rounding to three decimals absorbs small
        // differences in the arithmetic.
        static List<string> Look(string template)
        {
            var root = TemplateCopier.Copy(TestChairs.Assets.LoadTemplate(template));
            return root.GetComponentsInChildren<MeshRenderer>()
                .Select(r => (r.SceneObject.Name, r.Primitive, r.MainColor, Position: root.Transform.InverseTransformPoint(r.Transform.Position), r.Transform.Rotation, r.Transform.LossyScale))
                .Select(p => FormattableString.Invariant($"{p.Name} {p.Primitive} {p.MainColor} {Round(p.Position)} {Round(Euler.FromQuaternion(p.Rotation))} {Round(p.LossyScale)}"))
                .Order(StringComparer.Ordinal).ToList();
        }

        Assert.Equal(Look("templates/rider.json"), Look("templates/rider-ragdoll.json"));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Riding_TheSeatedRiderMovesAsOnePieceWithTheChair_AndTouchesNothing()
    {
        var ride = Start();
        var chair = ride.Chair.Transform;
        var bodies = ride.RiderBodies;
        // The reference poses are taken in the chair's own frame before the ride, so the chair's
        // travel and turning cancel out and only movement relative to it is measured.
        var seated = bodies.Select(b => (Position: chair.InverseTransformPoint(b.Transform.Position), Rotation: Quaternion.Inverse(chair.Rotation) * b.Transform.Rotation)).ToList();
        var physics = (PhysicsWorld)ride.Run.Host.Physics;
        ride.Run.Input.Accelerate = true;

        var worstOffset = 0f;
        var worstTurn = 0f;
        for (var step = 0; step < 400; step++)
        {
            // Swinging from side to side at full speed: the chair steers, leans and turns under the rider.
            ride.Run.Input.TargetPositionX = 3f * MathF.Sin(step * 0.03f);
            ride.Run.Seconds(TestHost.OnePhysicsStep);
            for (var i = 0; i < bodies.Count; i++)
            {
                var t = bodies[i].Transform;
                // The worst value over all bodies and steps is kept, so a brief slip in mid-ride
                // still fails the check after the loop.
                worstOffset = MathF.Max(worstOffset, Vector3.Distance(seated[i].Position, chair.InverseTransformPoint(t.Position)));
                worstTurn = MathF.Max(worstTurn, Track.Poses.AngleBetween(seated[i].Rotation, Quaternion.Inverse(chair.Rotation) * t.Rotation));
            }
            // The chair on the road is the one contact: no part of the rider touches the chair, another part or the road.
            Assert.Equal(1, physics.ContactCount);
        }

        // A chair that stood still would pass the two checks below trivially, so the distance
        // proves that the rider was really carried along.
        Assert.True(chair.Position.Z > 60f, "the chair did not ride");
        Assert.True(worstOffset < 0.01f, $"a part of the rider moved {worstOffset:F4} on the chair");
        Assert.True(worstTurn < 0.5f, $"a part of the rider turned {worstTurn:F2} degrees on the chair");
    }

    [Fact]
    public void TheThrow_LeavesOnlyTheRagdollsOwnJoints_AndEveryColliderOfTheRiderFrictionless()
    {
        var ride = Start();
        ride.Run.Input.Accelerate = true;
        ride.Run.Seconds(1f);
        // Both collider lists are gathered before the throw, so they do not depend on how the
        // throw changes the hierarchy.
        var riderColliders = TransformExtensions.FindObjectsOfTypeInChildren<Collider>(ride.Chair.Ragdoll);
        var chairColliders = ride.Chair.SceneObject.GetComponentsInChildren<Collider>().Except(riderColliders).ToList();

        ride.Run.Events.OnPlayerFell!.Invoke();
        ride.Run.Seconds(0.5f);

        var rider = ride.Chair.Ragdoll.SceneObject;
        Assert.Empty(rider.GetComponentsInChildren<FixedJoint>());
        // One ball joint for each of the five limbs: the rider comes off the chair in one piece.
        Assert.Equal(5, rider.GetComponentsInChildren<BallJoint>().Count);
        Assert.Equal(11, riderColliders.Length);
        Assert.All(riderColliders, c => Assert.Equal((0f, 0f), (c.SharedMaterial.DynamicFriction, c.SharedMaterial.StaticFriction)));
        // The chair must keep its friction, so the throw may not clear it through a material that
        // chair and rider share.
        Assert.All(chairColliders, c => Assert.NotEqual(0f, c.SharedMaterial.DynamicFriction));
        Assert.True(Vector3.Distance(ride.Chair.Ragdoll.Position, ride.Chair.Transform.Position) > 1.5f, "the rider stayed on the chair");
    }
}
