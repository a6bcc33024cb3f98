namespace Foamride.Game.Tests.Track;

/// <summary>
/// The shipped game scene and player template, ridden with the pointer held into a wall of crates on a
/// course of the test's own: a straight, a 30-degree bend at z = 40 and a straight on. The rider is thrown
/// as a ragdoll, and the run goes on from the last checkpoint or is lost.
/// </summary>
public class ThrowAndRespawnTests
{
    private const float Heading = 30f;

    /// <summary>The shipped respawn delay, 1.5 s, in frames at 60 a second.</summary>
    private const int RespawnDelayFrames = 90;

    private static readonly Vector3 Corner = new(0f, 0f, 40f);

    private static Vector3 PastTheBend(float distance) => CourseLevelFile.Along(Corner, Heading, distance);

    private static CourseLevelFile Course() => new CourseLevelFile()
        .Straight(new Vector3(0f, 0f, -40f), 0f, 4)
        .Bend("Bend", Corner, 0f, Heading)
        .Straight(Corner, Heading, 5);

    private static ShippedSceneRun Ride(CourseLevelFile course)
    {
        var run = new ShippedSceneRun(course.Text);
        run.Pointer.Held = true;
        run.RunFrames();
        return run;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrashWithFuelLeft_ThrowsTheRider_ThenAFreshPlayerRidesOnFromTheLastCheckpoint(bool lastCheckPointPastTheBend)
    {
        var course = Course().CheckPoint("CheckPoint 1", new Vector3(0f, 0f, 8f), 0f);
        if (lastCheckPointPastTheBend) course.CheckPoint("CheckPoint 2", PastTheBend(10f), Heading);
        else course.CheckPoint("CheckPoint 2", new Vector3(0f, 0f, 16f), 0f);
        course.Obstacle("Wall", PastTheBend(30f), Heading);
        using var run = Ride(course);
        var falls = 0;
        run.Events.OnPlayerFell += () => falls++;
        Player? respawned = null;
        run.Events.OnPlayerRespawned += p => respawned = p;
        var chair = run.Player;
        var rider = new Ragdoll(chair);
        var seatJoints = chair.GetComponent<RagdollFallingComponent>()!.DestroyableJoints.ToList();

        var cameraOffset = Vector3.Zero;
        run.RunUntil(() => falls == 1, 900, () => cameraOffset = run.Camera.Position - chair.Ragdoll.Position);
        Assert.True(run.Data.FuelStorage.FuelAmount > 0);
        Assert.Equal(2, run.Data.ReceivedCheckpointsCount);
        var levelAtTheCrash = (run.Level.Position, run.Level.Rotation);
        Assert.Equal(360f - Heading, run.Level.EulerAngles.Y, 1);

        // The throw: the rider's body leaves the chair, its limbs stay on it, the camera goes with the body,
        // farther back and higher (the crash view).
        var crashView = cameraOffset * run.Host.Scene.FindFirst<CameraFollowingSystem>()!.CrashViewScale;
        var farthest = 0f;
        var waited = run.RunUntil(() => respawned is not null, RespawnDelayFrames + 5, () =>
        {
            if (respawned is not null) return;
            farthest = MathF.Max(farthest, rider.Gap);
            rider.AssertLimbsHeld();
            if (rider.Gap < 1.5f) return;
            Assert.All(seatJoints, j => Assert.True(j == null, $"{j} still holds"));
            AssertCameraFollows(run.Camera.Position, crashView, chair.Ragdoll.Position);
        });
        Assert.True(farthest > rider.SeatedGap + 1.5f, $"the rider got only {farthest - rider.SeatedGap:F2} from its seat");
        Assert.InRange(waited, RespawnDelayFrames - 2, RespawnDelayFrames + 2);

        // The respawn: a fresh chair from the template on the last checkpoint's marker, the level back in the
        // pose recorded there (the copy's own pose when no turn had run yet), the camera behind the new rider.
        var player = respawned!;
        Assert.NotSame(chair, player);
        var expectedLevel = lastCheckPointPastTheBend ? levelAtTheCrash : (Vector3.Zero, Quaternion.Identity);
        Poses.Near(expectedLevel.Item1, run.Level.Position, 1e-3f, "level");
        Poses.Near(expectedLevel.Item2, run.Level.Rotation, 0.01f, "level");
        var marker = run.Level.Find("CheckPoint 2/Respawn point")!;
        Poses.Near(marker.Position, player.Transform.Position, 1e-3f, "respawned chair");
        Poses.Near(marker.Rotation, player.Transform.Rotation, 0.01f, "respawned chair");
        Poses.Near(player.Transform.Position, run.Camera.Position, 1e-3f, "camera");
        run.RunFrames();
        Assert.True(chair == null, "the thrown player is destroyed");
        Assert.Same(player, Assert.Single(run.Host.Scene.FindAll<Player>()));
        Assert.Empty(Poses.NonFinitePoses(run.Host.Scene));
        var next = new Ragdoll(player);
        next.AssertSeated();

        // It rides on with the turn triggers and the obstacle re-armed: the bend turns the level again when
        // the respawn put it back before the bend, and the wall throws the new rider.
        var z = player.Transform.Position.Z;
        run.RunFrames(60);
        Assert.True(player.Transform.Position.Z > z + 2f, "the respawned chair does not ride");
        next.AssertSeated();
        run.RunUntil(() => falls == 2, 600);
        Assert.Equal(360f - Heading, run.Level.EulerAngles.Y, 1);
        run.RunFrames(40);
        Assert.True(next.Gap > next.SeatedGap + 1f, "the second throw left the new rider on its chair");
        Assert.Empty(Poses.NonFinitePoses(run.Host.Scene));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void CrashWithFewerThanTwoCheckpoints_LosesTheRunOnceTheRespawnDelayIsOver(int checkPoints)
    {
        var course = Course();
        for (var i = 0; i < checkPoints; i++) course.CheckPoint($"CheckPoint {i + 1}", new Vector3(0f, 0f, 8f + 8f * i), 0f);
        course.Obstacle("Wall", new Vector3(0f, 0f, 30f), 0f);
        using var run = Ride(course);
        var fell = false;
        run.Events.OnPlayerFell += () => fell = true;
        var chair = run.Player;
        var rider = new Ragdoll(chair);

        run.RunUntil(() => fell, 600);
        run.RunFrames(RespawnDelayFrames - 3);
        Assert.Equal(EGamestate.Game, run.State);
        Assert.True(rider.Gap > rider.SeatedGap + 1.5f, "the rider was not thrown");
        run.RunUntil(() => run.State == EGamestate.Lose, 6);

        // No fresh player: the thrown one stays where it fell.
        Assert.Same(chair, Assert.Single(run.Host.Scene.FindAll<Player>()));
    }

    [Fact]
    public void RespawnBeforeTheFirstTurn_LeavesNoNaNAnywhere_AndTheNewChairRidesOn()
    {
        var course = Course()
            .CheckPoint("CheckPoint 1", new Vector3(0f, 0f, 8f), 0f)
            .CheckPoint("CheckPoint 2", new Vector3(0f, 0f, 16f), 0f)
            .Obstacle("Wall", new Vector3(0f, 0f, 30f), 0f);
        using var run = Ride(course);
        Player? respawned = null;
        run.Events.OnPlayerRespawned += p => respawned = p;

        run.RunUntil(() => respawned is not null, 900);
        run.RunFrames(2);

        Assert.Empty(Poses.NonFinitePoses(run.Host.Scene));
        Assert.Empty(NonFiniteBodies(run.Host.Scene));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (run.Level.Position, run.Level.Rotation));
        Poses.Near(new Vector3(0f, 0.1f, 17f), respawned!.Transform.Position, 0.02f, "respawned chair");
        run.RunFrames(60);
        Assert.Empty(NonFiniteBodies(run.Host.Scene));
        Assert.True(respawned.Transform.Position.Z > 19f, "the respawned chair does not ride");
    }

    [Fact]
    public void CrashWithAnEmptyTank_LosesAtOnce_AndTheRiderStaysInTheSeat()
    {
        var course = Course().Obstacle("Wall", new Vector3(0f, 0f, 30f), 0f);
        using var run = Ride(course);
        var failures = new List<GameFailType>();
        run.Events.OnGameFailed += failures.Add;
        var chair = run.Player;
        var rider = new Ragdoll(chair);
        run.RunUntil(() => chair.Transform.Position.Z > 20f, 600);
        run.Data.FuelStorage.ChangeFuelAmount(-run.Data.FuelStorage.FuelAmount);

        run.RunUntil(() => run.State == EGamestate.Lose, 120);
        run.RunFrames(30);

        Assert.Equal(GameFailType.Hit, Assert.Single(failures));
        Assert.All(chair.GetComponent<RagdollFallingComponent>()!.DestroyableJoints, j => Assert.False(j == null));
        rider.AssertSeated();
    }

    /// <summary>The camera keeps its riding offset to the rider's body, and not to the chair the body left.</summary>
    private static void AssertCameraFollows(Vector3 camera, Vector3 offset, Vector3 body)
    {
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
        Assert.True(Flat(camera - body - offset) < 1.5f, $"camera at {camera}, body at {body}: off its offset {offset} by {Flat(camera - body - offset):F2}");
    }

    private static List<string> NonFiniteBodies(Scene scene) =>
        scene.FindAll<PhysicsBody>()
            .Where(b => !Poses.IsFinite(b.Velocity) || !Poses.IsFinite(b.AngularVelocity) || !Poses.IsFinite(b.WorldCenterOfMass))
            .Select(b => b.SceneObject.Name).ToList();

    /// <summary>A player's rider: its root body's distance from the chair, and the ball joints that hold its limbs to it.</summary>
    private sealed class Ragdoll
    {
        private readonly Player player;
        private readonly List<(BallJoint Joint, Transform Parent, Vector3 OnParent)> joints;

        public Ragdoll(Player player)
        {
            this.player = player;
            joints = player.Ragdoll.SceneObject.GetComponentsInChildren<BallJoint>()
                .Select(j => (j, j.ConnectedBody!.Transform, j.ConnectedBody.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))
                .ToList();
            Assert.Equal(5, joints.Count);
            SeatedGap = Gap;
        }

        public float SeatedGap { get; }

        public float Gap => Vector3.Distance(player.Ragdoll.Position, player.Transform.Position);

        public void AssertSeated() =>
            Assert.True(MathF.Abs(Gap - SeatedGap) < 0.02f, $"the rider is {Gap - SeatedGap:F3} off its seat");

        /// <summary>Each limb's end of its joint stays with the parent's end (the solver lets them part a little under hard hits).</summary>
        public void AssertLimbsHeld()
        {
            foreach (var (joint, parent, onParent) in joints)
            {
                var apart = Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor), parent.TransformPoint(onParent));
                Assert.True(apart < 0.1f, $"{joint.SceneObject.Name} is {apart:F3} from its socket");
            }
        }
    }
}
