/*
 * Rides a chair under held acceleration along a course with checkpoints, a bend and an obstacle,
 * and checks the fall, the respawn and the ride after it. Each test lays out the course, starts
 * the host, subscribes to the events and then steps frames until an event has been seen. The level
 * turns under the chair at a bend, so positions beyond it are laid out in the pose before the turn
 * and compared later with the markers' current poses.
 */
namespace Foamride.Game.Tests.Track;

/// <summary>The course ridden by a real chair: player movement through the motion model, on physics.</summary>
public class RidingCourseTests
{
    [Theory]
    [InlineData(25f)]
    [InlineData(-25f)]
    public void Run_ThroughABend_IntoAnObstacle_LeansRespawnsAtTheLastCheckpointAndRidesOn(float bend)
    {
        // Two checkpoints on the first straight, a bend, a third checkpoint and an obstacle on the second.
        var scene = new TrackScene(realRiding: true);
        var corner = new Vector3(0f, 0f, 20f);
        var along = Poses.AboutUp(bend);
        // Maps a distance along the second straight and a height to a point in the unturned level.
        // With a bend of 25, d = 8 gives x of about 3.4 and z of about 27.3.
        Vector3 OnSecond(float d, float y = 0f) => corner + Vector3.Transform(new Vector3(0f, y, d), along);
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 30f);
        scene.Road(corner, bend, 200f);
        scene.CheckPoint(new Vector3(0f, 0f, 5f), new Vector3(0f, 0.1f, 6f));
        scene.CheckPoint(new Vector3(0f, 0f, 10f), new Vector3(0f, 0.1f, 11f));
        // The opposite angle cancels the bend, so the second straight ends up along +Z; the later
        // check that Z grows relies on this.
        scene.Turn(corner, -bend);
        var third = scene.CheckPoint(OnSecond(8f), OnSecond(9f, 0.1f), bend, bend);
        var obstacle = scene.Obstacle(OnSecond(25f));
        obstacle.Transform.LocalRotation = along;
        var host = new CourseHost(scene.Build);
        host.Start();
        var falls = 0;
        scene.Events.OnPlayerFell += () => falls++;
        Player? respawned = null;
        scene.Events.OnPlayerRespawned += p => respawned = p;
        scene.Input.Accelerate = true;

        var maxRoll = 0f;
        var maxYaw = 0f;
        // The condition is evaluated as the frames run, so it also samples the lean, and only
        // while the level turns.
        Assert.True(host.RunUntil(() =>
        {
            if (scene.Turns.IsTurning)
            {
                var angles = scene.CurrentPlayer.Transform.EulerAngles;
                // DeltaAngle wraps the angle, so a roll of 359 degrees counts as 1 and not as a
                // huge lean.
                maxRoll = MathF.Max(maxRoll, MathF.Abs(Mathx.DeltaAngle(0f, angles.Z)));
                maxYaw = MathF.Max(maxYaw, MathF.Abs(Mathx.DeltaAngle(0f, angles.Y)));
            }
            return falls == 1;
        }, 900), "the chair never reached the obstacle");
        Assert.True(maxRoll > 1f && maxYaw > 1f, $"the chair did not lean into the bend (roll {maxRoll}, yaw {maxYaw})");
        Assert.Equal(3, scene.Data.ReceivedCheckpointsCount);
        // Taken after the bend and before the respawn, which must keep the level turned rather
        // than put it back to its starting pose.
        var levelAfterBend = (scene.Level.Transform.Position, scene.Level.Transform.Rotation);

        Assert.True(host.RunUntil(() => respawned is not null, 120));
        // The run stopped as soon as the respawn was seen, so the chair can be held to its marker
        // within 1e-4 before it rides off.
        var chair = respawned!;
        Poses.Near(third.CheckPoint.Position, chair.Transform.Position, 1e-4f, "respawned chair");
        Poses.Near(levelAfterBend.Position, scene.Level.Transform.Position, 1e-4f, "level");
        Poses.Near(levelAfterBend.Rotation, scene.Level.Transform.Rotation, 0.01f, "level");

        // The new chair is the one player movement drives: it rides on along the second straight, on the road.
        var z = chair.Transform.Position.Z;
        host.RunFrames(60);
        Assert.True(chair.Transform.Position.Z > z + 1f, "the respawned chair does not move");
        Assert.NotNull(Poses.RoadBelow(host.Host, chair.Transform.Position + Vector3.UnitY * 0.5f));
        Assert.Empty(Poses.NonFinitePoses(host.Scene));
        // And the obstacle, re-armed, throws it again.
        Assert.True(host.RunUntil(() => falls == 2, 600));
    }

    [Fact]
    public void Respawn_BeforeTheFirstBend_LeavesNoNaN_AndTheChairRidesOn()
    {
        var scene = new TrackScene(realRiding: true);
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        scene.CheckPoint(new Vector3(0f, 0f, 4f), new Vector3(0f, 0.1f, 5f));
        scene.CheckPoint(new Vector3(0f, 0f, 8f), new Vector3(0f, 0.1f, 9f));
        scene.Obstacle(new Vector3(0f, 0f, 20f));
        // Lies far beyond the obstacle at z = 20, so no turn has started when the respawn restores
        // the level.
        scene.Turn(new Vector3(0f, 0f, 60f), 30f);
        var host = new CourseHost(scene.Build);
        host.Start();
        Player? respawned = null;
        scene.Events.OnPlayerRespawned += p => respawned = p;
        scene.Input.Accelerate = true;

        Assert.True(host.RunUntil(() => respawned is not null, 900));
        host.RunFrames(60);

        Assert.Empty(Poses.NonFinitePoses(host.Scene));
        Assert.Equal(Vector3.Zero, scene.Level.Transform.Position);
        Assert.Equal(Quaternion.Identity, scene.Level.Transform.Rotation);
        // The last marker is at z = 9, so passing 10 shows that the chair moved on after its
        // respawn.
        Assert.True(respawned!.Transform.Position.Z > 10f);
    }
}
