namespace Foamride.Game.Tests.Riding;

/// <summary>The shipped game with its enemy chairs racing: when the player's run is lost, the race is over for them too.</summary>
public class EnemyLostRunTests
{
    [Fact]
    public void WhenTheRunIsLost_EveryEnemyStopsWhereItIs_AndNoneCrossesTheFinishAfterwards()
    {
        var game = new ShippedGame(3, host => new CoursePilot(host));
        Assert.True(game.RunUntil(() => game.Host.Scene.FindAll<Enemy>().All(e => e.GetComponent<PhysicsBody>()!.Velocity.Z > 5f), 60 * 10),
            "the enemies never got up to speed");

        // Lost as a run is lost: inside a frame, on the main thread.
        game.Host.MainThread.Post(_ => game.Events.OnGameFailed!.Invoke(GameFailType.Stopping), null);
        game.RunFrames(2);
        Assert.Equal(EGamestate.Lose, game.State);
        var enemies = game.Host.Scene.FindAll<Enemy>();
        var stopped = enemies.Select(e => e.Transform.Position).ToArray();
        game.RunFrames(120);

        var moved = enemies.Select((e, i) => Vector3.Distance(e.Transform.Position, stopped[i])).ToArray();
        Assert.All(moved, d => Assert.True(d < 0.05f, $"an enemy went on {d:F2} units after the run was lost"));
        Assert.Empty(game.Log.Errors);
    }
}
