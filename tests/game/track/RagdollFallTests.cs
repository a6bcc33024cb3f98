/*
 * Builds a chair, a welded rider and a jointed head on physics, raises the player-fell event, and
 * checks how the throw changes joints, velocities and materials. BuildRig makes the bodies and
 * hands the falling component its references, Start puts them on a ground box and lets them
 * settle, and Fall raises the event. Start has to come before Fall, since the event's handlers are
 * taken as present. The test class holds one scene, and xUnit makes a new instance for each test,
 * so no state carries over.
 */
namespace Foamride.Game.Tests.Track;

public class RagdollFallTests
{
    /// <summary>
    /// Up and forward in equal parts, at length 1: a force of 6 gives the chair about 4.24 on Y and
    /// 4.24 on Z.
    /// </summary>
    private static readonly Vector3 ChairKick = Vector3.Normalize(new Vector3(0, 1, 1));

    private readonly GameTestScene scene = new();

    /// <summary>A chair with a rider welded on, and a head held to the rider by the ragdoll's own ball joint.</summary>
    private sealed class Rig
    {
        public required SceneObject Root { get; init; }
        public required PhysicsBody Chair { get; init; }
        public required PhysicsBody Rider { get; init; }
        public required PhysicsBody Head { get; init; }
        public required FixedJoint Seat { get; init; }
        public required BallJoint Neck { get; init; }
        /// <summary>
        /// Measured between centres, so it is about 0.56 when built (0.81 - 0.25), not zero.
        /// </summary>
        public float Gap => Vector3.Distance(Rider.Transform.Position, Chair.Transform.Position);
    }

    /// <summary>
    /// The heights stack up from a ground top at 0: the chair spans 0 to 0.5, the rider 0.51 to
    /// 1.11, and the head starts at 1.15. Both anchors fall on the lower end of the upper body's
    /// joint: 0.81 - 0.3 = 0.51 for the seat, 1.3 - 0.19 = 1.11 for the neck.
    /// </summary>
    private static Rig BuildRig(float x = 0f)
    {
        var root = new SceneObject("Player");
        var chair = Bodies.Box("Chair", new Vector3(x, 0.25f, 0), new Vector3(0.6f, 0.5f, 0.6f), mass: 20f, parent: root.Transform);
        var rider = Bodies.Box("Rider", new Vector3(x, 0.81f, 0), new Vector3(0.4f, 0.6f, 0.25f), mass: 60f, parent: root.Transform);
        var seat = (FixedJoint)rider.SceneObject.AddComponent(new FixedJoint { ConnectedBody = chair, Anchor = new Vector3(0, -0.3f, 0) });
        var headObject = new SceneObject("Head");
        headObject.Transform.SetParent(rider.Transform);
        headObject.Transform.Position = new Vector3(x, 1.3f, 0);
        headObject.AddComponent(new SphereCollider { Radius = 0.15f });
        var head = (PhysicsBody)headObject.AddComponent(new PhysicsBody { Mass = 5f });
        var neck = (BallJoint)headObject.AddComponent(new BallJoint { ConnectedBody = rider, Anchor = new Vector3(0, -0.19f, 0), SwingLimit = 60f });
        // Only the seat is listed as destroyable; the neck is left out so that the tests can tell
        // a selective removal from one that strips every joint.
        root.AddComponent(new RagdollFallingComponent()
            .With("_ragdollRigidbody", rider)
            .With("_chairRigidbody", chair)
            .With("_destroyableJoints", new Joint[] { seat }));
        return new Rig { Root = root, Chair = chair, Rider = rider, Head = head, Seat = seat, Neck = neck };
    }

    private void Start(float throwForce, Rig? rig)
    {
        scene.State(EGamestate.Game);
        scene.System<RagdollFallingSystem>(EGamestate.Game).With("_throwForce", throwForce);
        scene.Course(Bodies.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        if (rig is not null) scene.Course(rig.Root);
        scene.Start();
        scene.RunFrames(25); // settle on the ground
    }

    /// <summary>
    /// The handlers run before Invoke returns, so a test can read the velocities before another
    /// physics step changes them.
    /// </summary>
    private void Fall() => scene.Shared<GameEvents>().OnPlayerFell!.Invoke();

    [Theory]
    [InlineData(6f)]
    [InlineData(0f)]
    public void TheThrow_RemovesTheSeatJoints_MakesTheRiderFrictionless_AndKicksBothBodies(float force)
    {
        var rig = BuildRig();
        Start(force, rig);
        var (chairBefore, riderBefore) = (rig.Chair.Velocity, rig.Rider.Velocity);

        Fall();

        // The kicks change the velocities at once: each body gains the force in speed, whatever its mass.
        AssertNear(chairBefore + ChairKick * force, rig.Chair.Velocity);
        // The rider goes straight up while the chair also goes forward, which is what parts them.
        AssertNear(riderBefore + Vector3.UnitY * force, rig.Rider.Velocity);
        if (force > 0) Assert.True(MathF.Abs(rig.Chair.AngularVelocity.X) > 1f, "the kick above the chair sets it turning");
        else Assert.True(rig.Chair.AngularVelocity.Length() < 0.05f);

        scene.RunFrames();
        // Checked after a frame has run, unlike the velocities above, which are read straight
        // after the event.
        Assert.True(rig.Seat.IsDestroyed);
        Assert.False(rig.Neck.IsDestroyed);
        // The head's collider sits on a child of the rider, so this covers the whole ragdoll and
        // not just the body that is kicked.
        var riderColliders = new Collider[] { rig.Rider.GetComponent<Collider>()!, rig.Head.GetComponent<Collider>()! };
        var material = riderColliders[0].Material;
        Assert.NotNull(material);
        Assert.All(riderColliders, c => Assert.Same(material, c.Material));
        Assert.Equal((0f, 0f), (material.DynamicFriction, material.StaticFriction));
        Assert.Null(rig.Chair.GetComponent<Collider>()!.Material);
    }

    [Fact]
    public void AfterTheThrow_TheRidersBodyLeavesTheChair_WithItsLimbsStillHeld()
    {
        var rig = BuildRig();
        Start(6f, rig);
        var seated = rig.Gap;

        Fall();
        var farthest = 0f;
        for (var i = 0; i < 40; i++)
        {
            scene.RunFrames();
            // The largest gap counts, not the last one, because the bodies may come together again
            // after landing.
            farthest = MathF.Max(farthest, rig.Gap);
            // The head starts 0.49 from the rider's centre; the band allows the neck to swing but
            // not to come apart.
            Assert.InRange(Vector3.Distance(rig.Head.Transform.Position, rig.Rider.Transform.Position), 0.2f, 0.8f);
        }

        Assert.True(farthest > seated + 1.5f, $"the rider stayed within {farthest - seated:F2} of its seat");
    }

    [Fact]
    public void WithoutAThrow_TheWeldedRiderStaysOnTheChair()
    {
        var rig = BuildRig();
        Start(6f, rig);
        var seated = rig.Gap;

        scene.RunFrames(40);

        Assert.Equal(seated, rig.Gap, 1);
        Assert.False(rig.Seat.IsDestroyed);
    }

    [Fact]
    public void AFallWithNoRagdollInTheScene_IsLoggedAndSkipped_AndTheFallsOtherHandlersStillRun()
    {
        Start(6f, rig: null);
        var respawnSawTheFall = false;
        // Added after the scene has started, so it stands behind handlers added during the start.
        // An exception escaping from one of those would end the Invoke before this one ran.
        scene.Shared<GameEvents>().OnPlayerFell += () => respawnSawTheFall = true;

        Fall();

        Assert.True(respawnSawTheFall);
        Assert.Contains(scene.Log.Errors, e => e.Contains("RagdollFallingComponent", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterARespawn_TheThrowActsOnTheNewPlayer()
    {
        var first = BuildRig();
        Start(6f, first);
        scene.Host.Scene.Destroy(first.Root);
        // Built 3 units to the side, clear of the place where the first rig stood.
        var second = BuildRig(x: 3f);
        scene.Host.Scene.Add(second.Root);
        scene.RunFrames(25);

        Fall();
        scene.RunFrames();

        Assert.True(second.Seat.IsDestroyed);
        Assert.True(second.Rider.Velocity.Y > 3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
