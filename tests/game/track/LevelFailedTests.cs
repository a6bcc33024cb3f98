/*
 * Raises OnGameFailed inside a running frame and checks that the race ends in Lose, whatever the
 * kind. The test framework builds a new instance for each case, so each has its own run to start
 * and dispose.
 */
namespace Foamride.Game.Tests.Track;

public sealed class LevelFailedTests : IDisposable
{
    private readonly RaceRun run = new(scene => scene.FlowSystems());

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(GameFailType.Hit)]
    [InlineData(GameFailType.Stopping)]
    public void AnyFailure_SwitchesToLose(GameFailType kind)
    {
        run.Start().RunFrames(2);

        run.InNextFrame(() => run.Events.OnGameFailed!(kind));

        Assert.Equal(EGamestate.Lose, run.State);
        Assert.Single(run.Log.Infos, "State changed to Lose!");
    }

    [Fact]
    public void SecondFailure_AsksAgain_AndTheLoseStateStays()
    {
        run.Start().RunFrames(2);

        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Hit));
        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Stopping));

        Assert.Equal(EGamestate.Lose, run.State);
        // The second request does reach the state machine, which refuses it and logs this error.
        Assert.Contains("Not allowed transition from Lose to Lose!", run.Log.Errors);
    }
}
