namespace Foamride.Game.Tests.Track;

public class RespawnTests
{
    private const float Delay = 0.5f;

    /// <summary>A straight with <paramref name="checkPoints"/> checkpoints 5 units apart from z = 5 and an obstacle at z = 30.</summary>
    private static (CourseHost Host, TrackScene Scene, CheckPointComponent[] CheckPoints, Obstacle Obstacle) Straight(int checkPoints, Vector3? levelAt = null)
    {
        var scene = new TrackScene();
        if (levelAt is { } at) scene.Level.Transform.Position = at;
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 300f);
        var points = new CheckPointComponent[checkPoints];
        for (var i = 0; i < checkPoints; i++)
        {
            var z = 5f + 5f * i;
            // Each marker stands a little ahead of its trigger and off the centre, turned a little.
            points[i] = scene.CheckPoint(new Vector3(0f, 0f, z), new Vector3(1f + i, TrackScene.ChairHeight, z + 1f), 10f * (i + 1));
        }
        var obstacle = scene.Obstacle(new Vector3(0f, 0f, 30f));
        var host = new CourseHost(scene.Build);
        host.Start();
        scene.Data.EnablePlayerControl = true;
        return (host, scene, points, obstacle);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fall_WithFewerThanTwoCheckpoints_LosesTheRunAfterTheDelay(int checkPoints)
    {
        var (host, scene, _, _) = Straight(checkPoints);
        var failures = new List<GameFailType>();
        scene.Events.OnGameFailed += failures.Add;
        var respawns = 0;
        scene.Events.OnPlayerRespawned += _ => respawns++;
        var fellAt = -1.0;
        scene.Events.OnPlayerFell += () => fellAt = host.Host.Time.Time;
        var player = scene.Player;

        Assert.True(host.RunUntil(() => fellAt >= 0));
        Assert.Equal(checkPoints, scene.Data.ReceivedCheckpointsCount);
        Assert.False(scene.Data.EnablePlayerControl);
        Assert.True(host.RunUntil(() => failures.Count > 0, 120));
        var waited = host.Host.Time.Time - fellAt;
        Assert.InRange(waited, Delay, Delay + CourseHost.Frame * 1.5);

        host.RunFrames(60);
        Assert.Equal([GameFailType.Stopping], failures);
        Assert.Equal(0, respawns);
        Assert.Same(player, Assert.Single(host.Scene.FindAll<Player>()));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Fall_WithTwoOrMoreCheckpoints_RespawnsAFreshChairAtTheLastOne(int checkPoints)
    {
        var (host, scene, points, _) = Straight(checkPoints);
        var failures = 0;
        scene.Events.OnGameFailed += _ => failures++;
        Player? respawned = null;
        var controlDuringHandlers = true;
        scene.Events.OnPlayerRespawned += p =>
        {
            respawned = p;
            controlDuringHandlers = scene.Data.EnablePlayerControl;
        };
        var fellAt = -1.0;
        scene.Events.OnPlayerFell += () => fellAt = host.Host.Time.Time;
        var oldPlayer = scene.Player;
        var cameraAngles = scene.Camera.Transform.EulerAngles;

        Assert.True(host.RunUntil(() => fellAt >= 0));
        host.RunFrames(1);
        Assert.False(scene.Data.EnablePlayerControl);
        Assert.True(host.RunUntil(() => respawned is not null, 120));
        Assert.InRange(host.Host.Time.Time - fellAt, Delay, Delay + CourseHost.Frame * 1.5);
        Assert.False(controlDuringHandlers);
        Assert.True(scene.Data.EnablePlayerControl);

        // A new chair, from the template; the fallen one is gone at the end of the frame.
        var player = respawned!;
        Assert.NotSame(oldPlayer, player);
        Assert.True(oldPlayer == null);
        Assert.Same(player, Assert.Single(host.Scene.FindAll<Player>()));
        Assert.Same(player, scene.Respawn.Player);

        var marker = points[^1].CheckPoint;
        Poses.Near(marker.Position, player.Transform.Position, 1e-5f);
        Poses.Near(marker.Rotation, player.Transform.Rotation, 1e-3f);

        // The camera stands at the chair, looks along the marker's heading and keeps its pitch and roll.
        var camera = scene.Camera.Transform;
        Poses.Near(player.Transform.Position, camera.Position, 1e-5f, "camera");
        Assert.Equal(cameraAngles.X, camera.EulerAngles.X, 2);
        Assert.Equal(marker.EulerAngles.Y, camera.EulerAngles.Y, 2);
        Assert.Equal(cameraAngles.Z, camera.EulerAngles.Z, 2);

        // The run goes on: the chair rides again and the run is not lost.
        var z = player.Transform.Position.Z;
        host.RunFrames(20);
        Assert.True(player.Transform.Position.Z > z + 2f);
        Assert.Equal(0, failures);
        Assert.Equal(checkPoints, scene.Data.ReceivedCheckpointsCount);
    }

    [Fact]
    public void CheckPoint_PassedAgainAfterARespawn_ChangesNothing_AndEnemiesTakeNone()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 300f);
        scene.CheckPoint(new Vector3(0f, 0f, 5f), new Vector3(0f, TrackScene.ChairHeight, 6f));
        // The last marker stands behind its own trigger: the respawned chair rides through it again.
        var second = scene.CheckPoint(new Vector3(0f, 0f, 10f), new Vector3(0f, TrackScene.ChairHeight, 7f));
        scene.Obstacle(new Vector3(0f, 0f, 20f));
        var enemy = TrackScene.OtherChair();
        enemy.Transform.Position = new Vector3(2f, TrackScene.ChairHeight, 5f); // in the first checkpoint from the start
        var host = new CourseHost(() =>
        {
            var content = scene.Build();
            return content with { Roots = [.. content.Roots, enemy] };
        });
        host.Start();
        host.RunFrames(3);
        Assert.Equal(0, scene.Data.ReceivedCheckpointsCount);

        var respawned = false;
        scene.Events.OnPlayerRespawned += _ => respawned = true;
        Assert.True(host.RunUntil(() => respawned));
        var recorded = scene.Data.CheckPointInfo;
        host.RunFrames(30);
        Assert.True(scene.Rider.Player.Transform.Position.Z > 11f, "the chair never rode back through the checkpoint");
        Assert.Equal(2, scene.Data.ReceivedCheckpointsCount);
        Assert.Equal(recorded, scene.Data.CheckPointInfo);
        Assert.Equal(second.CheckPoint.Position, recorded.PlayerTranform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // the level copy at the origin
    [InlineData(0.5f, 0f, -2f)] // placed elsewhere: the respawn puts it back where it was copied, not at the origin
    public void Respawn_BeforeAnyTurn_LeavesTheLevelWhereItWas_AndNoNaNAnywhere(float x, float y, float z)
    {
        var levelAt = new Vector3(x, y, z);
        var (host, scene, points, _) = Straight(2, levelAt);
        var respawned = false;
        scene.Events.OnPlayerRespawned += _ => respawned = true;

        Assert.True(host.RunUntil(() => respawned));
        host.RunFrames(2);

        Assert.Empty(Poses.NonFinitePoses(host.Scene));
        var level = scene.Level.Transform;
        Poses.Near(levelAt, level.Position, 0f, "level position");
        Assert.Equal(Quaternion.Identity, level.Rotation);
        // The physics world took the course's pose: the road is under the new chair, at its height.
        var player = scene.Rider.Player.Transform.Position;
        Assert.True(((Foamride.Engine.Physics.PhysicsWorld)host.Host.Physics).RayCast(player, -Vector3.UnitY, 5f, out var hit, 1 << 6));
        Assert.Equal(y, hit.Point.Y, 4);
        Poses.Near(points[^1].CheckPoint.Position, player, 1f, "player");
    }

    [Fact]
    public void CheckPoints_PassedWhileTheLevelTurns_RecordTheEndOfTheTurn_AndTheRespawnLandsOnTheMarker()
    {
        // A bent course: the second straight leaves the corner at -30 degrees; the trigger at the corner turns
        // the level by +30. Both checkpoints lie just past the corner, so they are passed mid-turn.
        var scene = new TrackScene();
        var corner = new Vector3(0f, 0f, 3f);
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 13f);
        scene.Road(corner, -30f, 200f);
        scene.Turn(corner, 30f);
        var along = Poses.AboutUp(-30f);
        var points = new[] { 1f, 2f }.Select(d =>
            scene.CheckPoint(corner + Vector3.Transform(new Vector3(0f, 0f, d), along),
                corner + Vector3.Transform(new Vector3(0.5f, TrackScene.ChairHeight, d + 0.5f), along), -30f, -30f)).ToArray();
        scene.Obstacle(corner + Vector3.Transform(new Vector3(0f, 0f, 15f), along));
        var host = new CourseHost(scene.Build);
        host.Start();
        var properties = scene.Data.LevelProperites;

        var turningWhenPassed = new List<bool>();
        foreach (var point in points) point.OnCheckPointEnter += _ => turningWhenPassed.Add(scene.Turns.IsTurning);
        var respawned = false;
        scene.Events.OnPlayerRespawned += _ => respawned = true;
        Assert.True(host.RunUntil(() => turningWhenPassed.Count == 2, 300));
        Assert.Equal([true, true], turningWhenPassed);

        // The level's record is the turn's end pose.
        var recorded = scene.Data.CheckPointInfo;
        Assert.Equal(properties.TargetLevelPosition, recorded.LevelTransform.Position);
        Assert.Equal(properties.TargetLevelRotation, recorded.LevelTransform.Rotation);

        Assert.True(host.RunUntil(() => !scene.Turns.IsTurning, 100));
        var marker = points[^1].CheckPoint;
        // Recorded where the marker stands now that the turn is over.
        Poses.Near(marker.Position, recorded.PlayerTranform.Position, 1e-4f, "recorded marker position");
        Poses.Near(marker.Rotation, recorded.PlayerTranform.Rotation, 0.01f, "recorded marker rotation");
        Assert.True(Vector3.Dot(marker.Forward, Vector3.UnitZ) > 0.9999f);

        var levelAfterTurn = (scene.Level.Transform.Position, scene.Level.Transform.Rotation);
        Assert.True(host.RunUntil(() => respawned));
        host.RunFrames(1);
        var player = scene.Rider.Player.Transform;
        Poses.Near(levelAfterTurn.Position, scene.Level.Transform.Position, 1e-4f, "level position");
        Poses.Near(levelAfterTurn.Rotation, scene.Level.Transform.Rotation, 0.01f, "level rotation");
        Poses.Near(marker.Position, player.Position, 0.3f, "player");
        Assert.NotNull(Poses.RoadBelow(host.Host, player.Position));
    }

    [Fact]
    public void Respawn_WhileATurnStillRuns_EndsThatTurn_AndTheBendTurnsAgainWhenMetAgain()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 300f);
        scene.CheckPoint(new Vector3(0f, 0f, 2f), new Vector3(0f, TrackScene.ChairHeight, 3f));
        scene.CheckPoint(new Vector3(0f, 0f, 4f), new Vector3(0f, TrackScene.ChairHeight, 5f));
        var bend = scene.Turn(new Vector3(0f, 0f, 8f), 60f);
        var obstacle = scene.Obstacle(new Vector3(0f, 0f, 9f));
        // A slow bend: 60 degrees over four seconds, far longer than the respawn delay.
        scene.Turns.With("_changeSpeed", 60f / 90f / 4f);
        var host = new CourseHost(scene.Build);
        host.Start();
        var turnsStarted = 0;
        bend.OnRotationChanged += (_, _, _) => turnsStarted++;
        var respawned = false;
        scene.Events.OnPlayerRespawned += _ => respawned = true;

        Assert.True(host.RunUntil(() => respawned));
        Assert.Equal(1, turnsStarted);
        Assert.False(scene.Turns.IsTurning);
        Assert.Equal(0f, scene.Data.LevelProperites.LevelDeltaRotation);
        Assert.False(bend.IsUsed);
        var level = scene.Level.Transform;
        Assert.Equal(Vector3.Zero, level.Position);
        Assert.Equal(Quaternion.Identity, level.Rotation);

        // The stopped turn does not drag the level on; the chair meets the bend again (the obstacle cleared
        // away this time) and it turns in full.
        obstacle.SceneObject.SetActive(false);
        host.RunFrames(5);
        Assert.Equal(Quaternion.Identity, level.Rotation);
        Assert.True(host.RunUntil(() => turnsStarted == 2, 120));
        Assert.True(host.RunUntil(() => !scene.Turns.IsTurning, 400));
        Poses.Near(Poses.AboutUp(60f), level.Rotation, 0.01f);
        Poses.Near(Poses.RotateAbout(Vector3.Zero, new Vector3(0f, 0f, 8f), 60f), level.Position, 1e-3f);
    }
}
