/*
 * Checks the keyed state machine with plain strings as its state values, so the current one can be
 * compared directly. Tests built on the shared two-state machine start in Game, drive it with
 * ChangeState or SetState, then read State and the captured log. The delayed change also needs a
 * fake clock and a test host, because it passes through a timer and then the host's main-thread
 * queue before it takes effect.
 */
using Foamride.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class FSMProcessorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the captured lines start empty
    /// without a reset.
    /// </summary>
    private readonly LogCapture log = new();

    private FSMProcessor<EGamestate, string> GameAndVictory()
    {
        var fsm = new FSMProcessor<EGamestate, string> { Log = log.CreateLogger("fsm") };
        // Lose is an allowed target but is not registered as a state, which lets a change pass the
        // permission check and still fail the lookup.
        fsm.AddState(EGamestate.Game, "g", [EGamestate.Victory, EGamestate.Lose]);
        fsm.AddState(EGamestate.Victory, "v", []);
        fsm.SetState(EGamestate.Game);
        return fsm;
    }

    [Fact]
    public void AllowedChange_LogsAndSwitches_RefusedChange_LogsTheErrorAndStays()
    {
        var fsm = GameAndVictory();

        fsm.ChangeState(EGamestate.Victory);
        fsm.ChangeState(EGamestate.Game);

        Assert.Equal("v", fsm.State);
        Assert.Equal([(LogLevel.Information, "State changed to Victory!"), (LogLevel.Error, "Not allowed transition from Victory to Game!")], log.Lines);
    }

    [Fact]
    public void SetState_IsIgnoredOnceAStateIsCurrent_AndStatesListInRegistrationOrder()
    {
        var fsm = GameAndVictory();
        fsm.SetState(EGamestate.Victory);
        Assert.Equal("g", fsm.State);
        Assert.Equal(["g", "v"], fsm.GetAllStates());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AllowedButUnregisteredKey_LogsThenFailsTheLookup_AndKeepsTheOldKey()
    {
        var fsm = GameAndVictory();

        Assert.Throws<KeyNotFoundException>(() => fsm.ChangeState(EGamestate.Lose));

        Assert.Equal("State changed to Lose!", log.Lines.Single().Message);
        fsm.ChangeState(EGamestate.Victory); // still judged from Game's list
        Assert.Equal("v", fsm.State);
    }

    [Fact]
    public void EmptyMachine_AllowsEveryChange_AndDuplicateKeysFail()
    {
        var fsm = new FSMProcessor<EGamestate, string>();
        fsm.AddState(EGamestate.Lose, "l", []);
        fsm.ChangeState(EGamestate.Lose); // the default key Load has no list
        Assert.Equal("l", fsm.State);
        Assert.Throws<ArgumentException>(() => fsm.AddState(EGamestate.Lose, "again", []));
    }

    [Fact]
    public void DelayedChange_WaitsWallClockTime_ThenRunsOnTheMainThreadQueue()
    {
        var clock = new FakeTimeProvider();
        var host = TestHost.Create(TestHost.Options(clock: clock));
        var fsm = GameAndVictory();
        fsm.Clock = clock;
        host.Time.TimeScale = 0; // game time does not stretch the wait
        var previous = SynchronizationContext.Current;
        // The change must be requested while the host's queue is the current context, since its
        // continuation is posted there; the finally block gives the thread its old context back.
        SynchronizationContext.SetSynchronizationContext(host.MainThread);
        try { fsm.ChangeState(EGamestate.Victory, 2f); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        // 1.9 s falls short of the 2 s delay, so even a frame that drains the queue changes
        // nothing; the further 0.1 s reaches it.
        clock.Advance(TimeSpan.FromSeconds(1.9));
        host.Frame(TestHost.Frame);
        Assert.Equal("g", fsm.State);

        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal("g", fsm.State); // posted, waiting for the drain
        host.Frame(TestHost.Frame);
        Assert.Equal("v", fsm.State);
    }
}
