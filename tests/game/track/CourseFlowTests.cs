/*
 * Rides a chair along a straight road towards an obstacle and checks how the run goes on: a
 * respawn with two checkpoints on the way, a loss with one, and a loss before the obstacle where a
 * lose zone comes first. Course builds the scene and starts the host. Each test then hooks the
 * events it waits for, advances frames until they come and reads the game state.
 */
namespace Foamride.Game.Tests.Track;

/// <summary>The course systems with the real level loader and the switch to the Lose state.</summary>
public class CourseFlowTests
{
    /// <summary>
    /// Checkpoint i is placed at z = 2 + 3i with its second point one unit further on, so two of
    /// them give z = 2 and 5, both short of the obstacle at z = 15.
    /// </summary>
    private static (CourseHost Host, TrackScene Scene) Course(int checkPoints, bool loseZone = false)
    {
        var scene = new TrackScene(realLevelFlow: true);
        // The template has a pose of its own, which its copy keeps.
        scene.Level.Transform.Position = new Vector3(0.5f, 0f, 3f);
        scene.Road(new Vector3(0f, 0f, -15f), 0f, 200f);
        for (var i = 0; i < checkPoints; i++)
            scene.CheckPoint(new Vector3(0f, 0f, 2f + 3f * i), new Vector3(0f, TrackScene.ChairHeight, 3f + 3f * i));
        if (loseZone) scene.LoseZone(new Vector3(0f, 0.5f, 8f), new Vector3(TrackScene.RoadWidth, 2f, 1f));
        scene.Obstacle(new Vector3(0f, 0f, 15f));
        var host = new CourseHost(scene.Build);
        host.Start();
        return (host, scene);
    }

    [Fact]
    public void Fall_AfterTwoCheckpoints_PutsTheLoadedLevelBackWhereItWasCopied_WithNoNaNAnywhere()
    {
        var (host, scene) = Course(2);
        var level = scene.Data.LevelProperites.CurrentLevelObject!;
        Assert.NotSame(scene.Level, level);
        var copiedAt = (level.Transform.Position, level.Transform.Rotation);
        var respawned = false;
        scene.Events.OnPlayerRespawned += _ => respawned = true;

        Assert.True(host.RunUntil(() => respawned));
        host.RunFrames(30);

        Assert.Empty(Poses.NonFinitePoses(host.Scene));
        Assert.Equal(copiedAt, (level.Transform.Position, level.Transform.Rotation));
        Assert.NotNull(Poses.RoadBelow(host.Host, scene.Rider.Player.Transform.Position));
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void Fall_AfterOneCheckpoint_LosesTheRunOnceTheDelayIsOver()
    {
        var (host, scene) = Course(1);
        var fell = false;
        scene.Events.OnPlayerFell += () => fell = true;

        Assert.True(host.RunUntil(() => fell));
        // The fall alone must not end the run: 20 frames later the state is still Game, and Lose
        // has to come within the next 30.
        host.RunFrames(20);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Lose, 30));
        Assert.Single(host.Scene.FindAll<Player>());
    }

    [Fact]
    public void LoseZone_SwitchesToTheLoseStateAtOnce()
    {
        var (host, scene) = Course(0, loseZone: true);
        Assert.True(host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Lose, 120));
        // 12 lies between the lose zone at z = 8 and the obstacle at z = 15.
        Assert.True(scene.Rider.Player.Transform.Position.Z < 12f, "the chair reached the obstacle before the lose zone");
    }
}
