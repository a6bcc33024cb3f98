/*
 * These tests move a chair or its rider by hand, advance the run in physics steps, and compare the
 * camera's position and angles with the rider's. Start builds the scene with a player and the
 * camera system and starts it with physics off, so only the tests and the scene's systems move
 * things. Falls and respawns are signalled by raising the run's events directly. Expected
 * positions come from the starting view: 2.4 above the rider's root and 6 behind it.
 */
namespace Foamride.Game.Tests.Riding;

public class CameraFollowingSystemTests
{
    private const float Step = TestHost.OnePhysicsStep;

    /// <summary>The scene's camera starts at (0, 3, -6), pitched 15 degrees down; the rider's root is 0.6 above the chair at the origin.</summary>
    private static (RidingRun Run, Player Chair, Transform Camera) Start(float moveSpeed = 30f, float maxRotationY = 12f, float moveSpeedX = 6f)
    {
        var scene = new RidingScene();
        var chair = TestChairs.Player(Vector3.Zero);
        scene.Add(chair.SceneObject);
        scene.System(new CameraFollowingSystem()
            .With("_moveSpeedX", moveSpeedX)
            .With("_moveSpeed", moveSpeed)
            .With("_rotateSpeed", 4f)
            .With("_maxRotationY", maxRotationY));
        var run = new RidingRun(scene, physics: false);
        return (run, chair, scene.Camera.Transform);
    }

    /// <summary>
    /// Maps angles above 180 to negatives, so 348 becomes -12 and can be compared with a limit
    /// around zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// The chair moves before each step is run, so its speed is perStep divided by Step: 0.2 a step
    /// is 10 units a second.
    /// </summary>
    private static void Ride(RidingRun run, Transform chair, Vector3 perStep, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            chair.Position += perStep;
            run.Seconds(Step);
        }
    }

    [Fact]
    public void TheCamera_KeepsItsStartingHeightAndDistanceBehindTheRider_CentredOnIt()
    {
        var (run, chair, camera) = Start();
        Ride(run, chair.Transform, new Vector3(0.01f, 0f, 0.2f), 150);
        // Time at rest lets the camera close any remaining lag before the exact comparison.
        run.Seconds(2f);
        var rider = chair.Ragdoll.Position;
        Assert.Equal(rider.X, camera.Position.X, 2);
        // The camera starts at height 3 and the rider's root at 0.6, which leaves 2.4 between
        // them.
        Assert.Equal(rider.Y + 2.4f, camera.Position.Y, 2);
        Assert.Equal(rider.Z - 6f, camera.Position.Z, 2);
    }

    [Fact]
    public void AChairFasterThanTheCatchUpSpeed_DrawsAway_UntilItSlows()
    {
        var (run, chair, camera) = Start(moveSpeed: 5f);
        float Gap() => chair.Ragdoll.Position.Z - camera.Position.Z;
        // 10 units a second against a camera that closes in at 5.
        Ride(run, chair.Transform, new Vector3(0f, 0f, 0.2f), 50);
        // Fifty steps last one second: the chair gains 10 and the camera 5, so the gap grows from
        // 6 to 11. At 5 units a second the extra 5 needs one more second, and the pause below
        // allows two.
        Assert.Equal(6f + 5f, Gap(), 1);
        run.Seconds(2f);
        Assert.Equal(6f, Gap(), 1);
    }

    [Fact]
    public void OnlyTheYawTurns_ToLookAtTheRider_WithinItsLimit()
    {
        // No sideways easing: the camera stays put and has to look across at a rider far to the right (45 degrees).
        var (run, chair, camera) = Start(maxRotationY: 12f, moveSpeedX: 0f);
        var angles = new List<Vector3>();
        // The rider is now 6 to the right and 6 ahead of the camera, hence 45 degrees, well past
        // the limit of 12.
        chair.Transform.Position = new Vector3(6f, 0f, 0f);
        for (var i = 0; i < 60; i++)
        {
            run.Seconds(Step);
            angles.Add(camera.EulerAngles);
        }
        Assert.All(angles, a =>
        {
            Assert.Equal(15f, Signed(a.X), 2);
            Assert.Equal(0f, Signed(a.Z), 2);
            // The lower bound also rejects a swing to the wrong side on the way to the limit.
            Assert.InRange(Signed(a.Y), 0f, 12.01f);
        });
        Assert.Equal(12f, Signed(angles[^1].Y), 0);
    }

    [Fact]
    public void TheCamera_FollowsTheRidersBody_ThrownOffTheChair_AndTheNewRiderAfterARespawn()
    {
        var (run, chair, camera) = Start();
        // The body flies up and ahead while the chair stays.
        var body = chair.Ragdoll;
        // Once detached, the body no longer moves with the chair, so a camera still tied to the
        // chair would miss the checks below.
        body.SetParent(null);
        for (var i = 0; i < 60; i++)
        {
            body.Position += new Vector3(0f, 0.05f, 0.1f);
            run.Seconds(Step);
        }
        run.Seconds(1f);
        Assert.Equal(body.Position.Z - 6f, camera.Position.Z, 1);
        Assert.Equal(body.Position.Y + 2.4f, camera.Position.Y, 1);

        var fresh = TestChairs.Player(new Vector3(-1f, 0f, 40f));
        run.Host.Scene.Add(fresh.SceneObject);
        // The event hands over the new player; the old body stays in the scene, so the camera has
        // to switch its target.
        run.Events.OnPlayerRespawned!.Invoke(fresh);
        run.Seconds(3f);
        Assert.Equal(new Vector3(-1f, 0.6f + 2.4f, 40f - 6f), camera.Position, new ToleranceComparer(0.02f));
    }

    [Fact]
    public void AfterAThrow_TheCameraStandsFartherBack_AndNoLowerThanAtTheCrash_UntilTheRespawn()
    {
        var (run, chair, camera) = Start();
        // Read from a new system, so the expectations follow the scale if it is tuned.
        var crashView = new CameraFollowingSystem().CrashViewScale;
        run.Seconds(1f);
        var body = chair.Ragdoll;
        var atTheCrash = body.Position;
        // Raised while the body is still at atTheCrash, the height from which the lowest allowed
        // camera position is worked out below.
        run.Events.OnPlayerFell!.Invoke();

        // The body is thrown up and ahead, then drops off the edge of the course, 8 below the road.
        body.SetParent(null);
        for (var i = 0; i < 50; i++)
        {
            body.Position += new Vector3(0f, 0.06f, 0.06f);
            run.Seconds(Step);
        }
        Assert.Equal(body.Position.Y + 2.4f * crashView, camera.Position.Y, 1);
        // The body has risen 3 and now falls 12, ending 9 below where it was at the crash. The
        // height is checked after every step, so a brief dip fails too.
        for (var i = 0; i < 100; i++)
        {
            body.Position += new Vector3(0f, -0.12f, 0.02f);
            run.Seconds(Step);
            Assert.True(camera.Position.Y >= atTheCrash.Y + 2.4f * crashView - 0.01f, $"the camera sank to {camera.Position.Y:F2} with the body at {body.Position.Y:F2}");
        }
        run.Seconds(1f);
        Assert.Equal(atTheCrash.Y + 2.4f * crashView, camera.Position.Y, 2);
        // Only the height is held; the distance still follows the body as it drifts ahead.
        Assert.Equal(body.Position.Z - 6f * crashView, camera.Position.Z, 1);

        // A fresh rider: the usual height and distance again.
        var fresh = TestChairs.Player(new Vector3(0f, 0f, 40f));
        run.Host.Scene.Add(fresh.SceneObject);
        run.Events.OnPlayerRespawned!.Invoke(fresh);
        run.Seconds(3f);
        Assert.Equal(new Vector3(0f, 0.6f + 2.4f, 40f - 6f), camera.Position, new ToleranceComparer(0.02f));
    }

    [Fact]
    public void AScene_WithoutAPlayer_FailsToStart()
    {
        var scene = new RidingScene();
        scene.System(new CameraFollowingSystem());
        // The scene starts inside the RidingRun constructor, so that is the call that has to
        // throw.
        Assert.Throws<InvalidOperationException>(() => new RidingRun(scene, physics: false));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
