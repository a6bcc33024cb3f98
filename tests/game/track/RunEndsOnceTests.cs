/*
 * Drives a race run to its end by a finish crossing, a failure or both, and checks that the first
 * of them decides the state. Calls are placed inside a frame with InNextFrame, and the run is then
 * stepped on so that a late second ending would show.
 */
namespace Foamride.Game.Tests.Track;

/// <summary>
/// A run ends once: the player's crossing and a loss each end it, whichever comes first, also within one
/// physics step, and nothing after that asks for another end.
/// </summary>
public sealed class RunEndsOnceTests : IDisposable
{
    private readonly RaceRun run = new(scene => scene.FlowSystems(levels: 1));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up in the scene at each use, so the run must have been started first.
    /// </summary>
    private FinishTriggerComponent Finish => run.Host.Scene.FindFirst<FinishTriggerComponent>()!;

    [Theory]
    [InlineData(true, EGamestate.Victory)]
    [InlineData(false, EGamestate.Lose)]
    public void TheCrossingAndALoss_InOneStep_TheFirstEndsTheRun(bool crossingFirst, EGamestate result)
    {
        run.Start().RunFrames(2);
        var failures = 0;
        run.Events.OnGameFailed += _ => failures++;

        // Both calls share one frame, and only their order differs between the two cases.
        run.InNextFrame(() =>
        {
            if (crossingFirst) Finish.OnTriggerEnter(run.Scene.PlayerObject);
            run.Events.FailRun(GameFailType.Hit);
            if (!crossingFirst) Finish.OnTriggerEnter(run.Scene.PlayerObject);
        });
        run.RunFrames(120);

        Assert.Equal(result, run.State);
        // With the crossing first, the later failure must not even raise its event; with the loss
        // first, it is raised once.
        Assert.Equal(crossingFirst ? 0 : 1, failures);
        Assert.Equal(crossingFirst, run.Events.LevelIsCompleted);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void AfterALoss_FurtherFailuresAndTheCrossing_AskForNothing()
    {
        run.Start().RunFrames(2);
        run.InNextFrame(() => run.Events.FailRun(GameFailType.Stopping));

        run.InNextFrame(() => run.Events.FailRun(GameFailType.Hit));
        run.PlaceChairOnFinish();
        run.RunFrames(120);

        Assert.Equal(EGamestate.Lose, run.State);
        Assert.False(run.Events.LevelIsCompleted);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void AfterTheCrossing_AFailureInTheRollOut_AsksForNothing()
    {
        run.Start().RunFrames(2);
        run.CrossTheFinishAtFullSpeed();

        run.InNextFrame(() => run.Events.FailRun(GameFailType.Hit));
        // The crossing does not bring Victory at once, so the failure above lands while the state
        // is still Game.
        Assert.Equal(EGamestate.Game, run.State);
        run.RunUntil(() => run.State == EGamestate.Victory);
        // Runs on past the victory to catch a state change that arrives late.
        run.RunFrames(30);

        Assert.Equal(EGamestate.Victory, run.State);
        Assert.Empty(run.Log.Errors);
    }
}
