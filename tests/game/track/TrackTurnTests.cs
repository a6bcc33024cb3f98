/*
 * Checks how a turn trigger rotates the level under a rider who keeps moving along world +Z. Each
 * test lays out a TrackScene, adds its trigger before the CourseHost builds and starts the scene,
 * and then runs frames until the rider meets the trigger. The running turn is watched through the
 * turn system's IsTurning and the level record that the scene's probe exposes. Covered are pace
 * and lean, the published end pose, staying on the road through a bend, and which contacts set a
 * turn off.
 */
namespace Foamride.Game.Tests.Track;

public class TrackTurnTests
{
    /// <summary>A long straight along +Z and one turn trigger a little ahead of the player.</summary>
    private static (CourseHost Host, TrackScene Scene, MoveRotationChangeComponent Trigger) OneTurn(float angle, float changeSpeed = 1f, FloatCurve? curve = null)
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        var trigger = scene.Turn(new Vector3(0f, 0f, 2f), angle);
        scene.Turns.With("_changeSpeed", changeSpeed);
        if (curve is not null) scene.Turns.With("_rotateCurve", curve);
        var host = new CourseHost(scene.Build);
        host.Start();
        return (host, scene, trigger);
    }

    /// <summary>
    /// The expected frames follow from 90 degrees a second times the speed, at 60 frames a second:
    /// 270 degrees at speed 1 take 3 s or 180 frames, 90 degrees at 0.5 take 2 s or 120 frames. The
    /// lean is the yaw step of one frame, so the latter gives 90 / 120 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 60, 1f)] // 1.5 degrees a frame, held to 1
    [InlineData(-45f, 1f, 30, -1f)]
    [InlineData(90f, 0.5f, 120, 0.75f)]
    [InlineData(270f, 1f, 180, -0.5f)] // the short way round: -90 degrees, paced by the authored 270
    public void Turn_LastsItsAngleOverTheSpeed_WithTheLeanBoundedToOneDegree(float angle, float changeSpeed, int frames, float lean)
    {
        var (host, scene, _) = OneTurn(angle, changeSpeed);
        var startYaw = Euler.FromQuaternion(scene.Level.Transform.Rotation).Y;
        Assert.True(host.RunUntil(() => scene.Turns.IsTurning, 200), "the player never met the trigger");

        var leans = new List<float>();
        while (scene.Turns.IsTurning && leans.Count < 1000)
        {
            // Sampled before the next frame runs, so the number of samples is the number of frames
            // until the turn stops. The cap of 1000 ends the loop if it never does.
            leans.Add(scene.Data.LevelProperites.LevelDeltaRotation);
            host.RunFrames(1);
        }

        // Rounded up to whole frames, give or take one for the float sum of the progress.
        Assert.InRange(leans.Count, frames, frames + 1);
        Assert.All(leans, l => Assert.InRange(l, -1f, 1f));
        // The last sample is left out because the closing step may be shorter than the others; it
        // is still held to the bound above.
        Assert.All(leans.Take(leans.Count - 1), l => Assert.Equal(lean, l, 3));
        Assert.Equal(0f, scene.Data.LevelProperites.LevelDeltaRotation);
        Poses.Near(Poses.AboutUp(startYaw + angle), scene.Level.Transform.Rotation);
    }

    [Fact]
    public void Turn_EndsInThePoseItPublished_WithPitchAndRollZero()
    {
        var scene = new TrackScene();
        scene.Level.Transform.Position = new Vector3(1f, 0f, -3f);
        // Pitch 4 and roll -3 give the turn a tilt to remove; the end pose is expected to keep
        // only the yaw, 10 + 30 = 40 degrees.
        scene.Level.Transform.EulerAngles = new Vector3(4f, 10f, 357f);
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        var trigger = scene.Turn(new Vector3(-1f, 0f, 5f), 30f);
        var host = new CourseHost(scene.Build);
        host.Start();
        // The pivot is taken from the event because the trigger's world position depends on the
        // level's moved and tilted pose: local (-1, 0, 5) lands near x 0.9, z 2.1.
        Vector3? pivot = null;
        trigger.OnRotationChanged += (_, point, _) => pivot = point;

        Assert.True(host.RunUntil(() => pivot is not null, 200));
        var properties = scene.Data.LevelProperites;
        Poses.Near(Poses.AboutUp(10f + 30f), properties.TargetLevelRotation, what: "target rotation");
        Poses.Near(Poses.RotateAbout(new Vector3(1f, 0f, -3f), pivot!.Value, 30f), properties.TargetLevelPosition, what: "target position");

        Assert.True(host.RunUntil(() => !scene.Turns.IsTurning, 100));
        var level = scene.Level.Transform;
        Poses.Near(properties.TargetLevelPosition, level.Position, 1e-5f);
        Poses.Near(properties.TargetLevelRotation, level.Rotation, 1e-3f);
        var angles = level.EulerAngles;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void Ride_ThroughABend_StaysOnTheRoadAndLeavesOnTheNextStraight(float bend)
    {
        // The course is authored bent: the second straight leaves the corner at `bend` degrees, and the
        // trigger at the corner turns the level back by as much, so the straight ends up along the ride.
        var scene = new TrackScene();
        var corner = new Vector3(0f, 0f, 20f);
        var first = scene.Road(new Vector3(0f, 0f, -10f), 0f, 30f);
        var second = scene.Road(corner, bend, 100f);
        scene.Turn(corner, -bend);
        var host = new CourseHost(scene.Build);
        host.Start();

        // At 10 units a second, 300 frames carry the rider to about z = 50, well past the corner
        // at 20, so the road check also covers the frames in which the level is turning.
        for (var frame = 0; frame < 300; frame++)
        {
            host.RunFrames(1);
            var below = Poses.RoadBelow(host.Host, scene.Rider.Player.Transform.Position);
            Assert.True(below is not null, $"frame {frame}: no road under the player at {scene.Rider.Player.Transform.Position}");
        }

        Assert.False(scene.Turns.IsTurning);
        var road = second.Transform;
        Assert.True(Vector3.Dot(road.Forward, Vector3.UnitZ) > 0.99999f, $"the second straight points along {road.Forward}");
        // The road's position is its middle, 50 units from the corner, so x = 0 here means the
        // straight was swung about the corner and not shifted sideways.
        Assert.Equal(0f, road.Position.X, 3);
        Assert.Same(second.GetComponent<Foamride.Engine.Physics.Collider>(), Poses.RoadBelow(host.Host, scene.Rider.Player.Transform.Position));
        Assert.NotSame(first.GetComponent<Foamride.Engine.Physics.Collider>(), Poses.RoadBelow(host.Host, scene.Rider.Player.Transform.Position));
    }

    [Fact]
    public void Trigger_TurnsOnlyForThePlayer_AndOnlyOnceUntilARespawn()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        var trigger = scene.Turn(new Vector3(0f, 0f, 4f), 10f);
        var enemy = TrackScene.OtherChair();
        enemy.Transform.Position = new Vector3(1f, TrackScene.ChairHeight, 4f); // inside the trigger from the start
        var host = new CourseHost(() =>
        {
            var content = scene.Build();
            return content with { Roots = [.. content.Roots, enemy] };
        });
        host.Start();
        var turns = 0;
        trigger.OnRotationChanged += (_, _, _) => turns++;
        // With the rider standing still short of the trigger, the enemy is the only chair touching
        // it during these frames.
        scene.Rider.Speed = 0f;
        host.RunFrames(10);
        Assert.Equal(0, turns);
        Assert.False(trigger.IsUsed);

        scene.Rider.Speed = 10f;
        Assert.True(host.RunUntil(() => turns == 1, 200));
        Assert.True(trigger.IsUsed);
        Assert.True(host.RunUntil(() => !scene.Turns.IsTurning, 100));
        var turned = scene.Level.Transform.Rotation;

        // Back behind the trigger and through it again.
        var player = scene.Rider.Player;
        player.Transform.Position = new Vector3(0f, TrackScene.ChairHeight, 0f);
        host.RunFrames(60);
        // Sixty frames cover about 10 units, and z above 6 proves the chair crossed the trigger at
        // z = 4 again.
        Assert.True(player.Transform.Position.Z > 6f);
        Assert.Equal(1, turns);
        Poses.Near(turned, scene.Level.Transform.Rotation, 1e-4f);

        // A respawn re-arms it, once however often it was met.
        scene.Events.OnPlayerRespawned!(player);
        // The event was raised by hand with no crash or new chair, so the event alone clears the
        // used mark.
        Assert.False(trigger.IsUsed);
    }
}
