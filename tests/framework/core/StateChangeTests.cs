/*
 * Checks what happens to systems and screens when the game moves between states, including states
 * that another one pulls in as beginning or end states. Each test describes its own state graph in
 * a FrameworkScene, starts it and requests changes from inside a running system's update. The
 * journal then shows which systems were disposed, initialised or updated, and in which order. The
 * last two tests cover installation: which systems and screens are picked up and which
 * descriptions are rejected.
 */
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class StateChangeTests
{
    // The journals here count physics steps, so every frame is exactly one step long.
    private static (FrameworkScene Kit, FrameworkHost Host) Started(FrameworkScene kit)
    {
        var host = new FrameworkHost(null, kit.Build) { FrameTime = TestHost.OnePhysicsStep };
        host.Start();
        // This frame drains the start-up so that systems update from the next one; clearing the
        // journal then hides the initialisation from the caller's checks.
        host.RunFrames(1);
        kit.Journal.Clear();
        return (kit, host);
    }

    /// <summary>Runs the change inside a frame's per-frame phase, as a system would.</summary>
    private static void ChangeDuringFrame(FrameworkHost host, ProbeSystem anyRunning, EGamestate to)
    {
        // The given system must already be receiving updates, or the callback does not run in this
        // frame and stays armed for a later one. It disarms itself before the change, so one call
        // makes one change.
        anyRunning.OnUpdateDo = () =>
        {
            anyRunning.OnUpdateDo = null;
            Bootstrap.ChangeGameState(to);
        };
        host.RunFrames(1);
    }

    [Fact]
    public void SharedRestartingState_IsDisposedAndInitialisedAgain_WithinOneChange()
    {
        var kit = new FrameworkScene();
        kit.State(EGamestate.Load, [EGamestate.Game]);
        // Lose is a beginning state of Game and an end state of Victory, so it is active on both
        // sides of the change. Its position shifts with that role: its system runs before
        // GameProbe but after VictoryProbe.
        kit.State(EGamestate.Game, [EGamestate.Victory], begin: [EGamestate.Lose]);
        kit.State(EGamestate.Victory, end: [EGamestate.Lose]);
        kit.State(EGamestate.Lose, restarting: true);
        var game = kit.System<GameProbe>(EGamestate.Game);
        kit.System<VictoryProbe>(EGamestate.Victory);
        kit.System<SharedProbe>(EGamestate.Lose);
        var host = new FrameworkHost(null, kit.Build) { FrameTime = TestHost.OnePhysicsStep };
        host.Start();
        Assert.Equal(["init SharedProbe", "init GameProbe"], kit.Journal);
        host.RunFrames(1);
        kit.Journal.Clear();

        ChangeDuringFrame(host, game, EGamestate.Victory);

        // Being a restarting state, Lose is disposed first and initialised again after
        // VictoryProbe, although it was active throughout. GameProbe has no dispose line, since
        // Game is not restarting.
        Assert.Equal(["fixed SharedProbe", "fixed GameProbe", "update SharedProbe", "update GameProbe",
            "dispose SharedProbe", "init VictoryProbe", "init SharedProbe"], kit.Journal);
        kit.Journal.Clear();
        host.RunFrames(1);
        Assert.Equal(["fixed VictoryProbe", "fixed SharedProbe", "update VictoryProbe", "update SharedProbe"], kit.Journal);
    }

    [Fact]
    public void NonRestartingState_EnteredTwice_InitialisesOnce_RestartingState_InitialisesOnEveryEntry()
    {
        var kit = new FrameworkScene();
        kit.State(EGamestate.Load, [EGamestate.Game]);
        kit.State(EGamestate.Game, [EGamestate.Victory]);
        kit.State(EGamestate.Victory, [EGamestate.Game], restarting: true);
        kit.State(EGamestate.Lose);
        var game = kit.System<GameProbe>(EGamestate.Game);
        var victory = kit.System<VictoryProbe>(EGamestate.Victory);
        var (_, host) = Started(kit);

        // The route is Game, Victory, Game, Victory. Each change is requested through the system
        // of the state active at that moment, because the other one gets no updates.
        ChangeDuringFrame(host, game, EGamestate.Victory);
        host.RunFrames(1);
        ChangeDuringFrame(host, victory, EGamestate.Game);
        host.RunFrames(1);
        ChangeDuringFrame(host, game, EGamestate.Victory);

        var lifecycle = kit.Journal.Where(l => l.StartsWith("init", StringComparison.Ordinal) || l.StartsWith("dispose", StringComparison.Ordinal));
        // GameProbe is absent although Game is entered again on the way; its one initialisation
        // happened at start-up, before the journal was cleared.
        Assert.Equal(["init VictoryProbe", "dispose VictoryProbe", "init VictoryProbe"], lifecycle);
    }

    [Fact]
    public void RefusedTransition_LogsTheError_KeepsTheState_AndStillReactivatesIt()
    {
        var kit = new FrameworkScene();
        kit.State(EGamestate.Load, [EGamestate.Game]);
        kit.State(EGamestate.Game, [EGamestate.Victory, EGamestate.Lose]);
        // Victory lists no allowed targets, which is what makes the change back to Game a refused
        // one.
        kit.State(EGamestate.Victory, restarting: true);
        kit.State(EGamestate.Lose);
        var game = kit.System<GameProbe>(EGamestate.Game);
        var victory = kit.System<VictoryProbe>(EGamestate.Victory);
        var screen = kit.Screen<UIScreen>(EGamestate.Victory);
        var (_, host) = Started(kit);
        ChangeDuringFrame(host, game, EGamestate.Victory);
        host.RunFrames(1);
        // Closed by hand so that finding it open at the end proves the refused change activated
        // the state again.
        screen.Close();
        kit.Journal.Clear();

        ChangeDuringFrame(host, victory, EGamestate.Game);

        Assert.Equal(["fixed VictoryProbe", "update VictoryProbe", "dispose VictoryProbe", "init VictoryProbe"], kit.Journal);
        Assert.Contains("Not allowed transition from Victory to Game!", host.Log.Errors);
        Assert.Equal(EGamestate.Victory, Bootstrap.GetCurrentGamestate());
        // Last and current are now the same: the refused change still recorded the state it
        // started from, replacing Game.
        Assert.Equal(EGamestate.Victory, Bootstrap.GetLastGamestate());
        Assert.True(screen.Screen!.ActiveSelf);
    }

    [Fact]
    public void AdditionalScreens_OfTheStateAndItsEndStates_StayOpen_ThoseOfItsBeginningStatesAreClosedByItsOwnScreen()
    {
        var kit = new FrameworkScene();
        kit.State(EGamestate.Load, [EGamestate.Game]);
        kit.State(EGamestate.Game, begin: [EGamestate.Victory], end: [EGamestate.Lose], screens: [EGamestate.Load]);
        kit.State(EGamestate.Victory, screens: [EGamestate.Lose]);
        kit.State(EGamestate.Lose, screens: [EGamestate.Victory]);
        // The array order is the order of the expected flags below: Load, Game, Victory, Lose.
        var screens = new[] { EGamestate.Load, EGamestate.Game, EGamestate.Victory, EGamestate.Lose }.Select(kit.Screen<UIScreen>).ToArray();

        new FrameworkHost(null, kit.Build).Start();

        // Load is open as Game's additional screen, and Victory as that of the end state Lose. The
        // Lose screen belongs to the beginning state Victory, which is handled before Game, so
        // opening Game's own screen closes it again.
        Assert.Equal([true, true, true, false], screens.Select(s => s.Screen!.ActiveSelf));
    }

    [Fact]
    public void Installer_TakesTheFirstSystemOfEachActiveDirectChild_AndIgnoresScreensThatAreSwitchedOff()
    {
        var kit = new FrameworkScene();
        kit.State(EGamestate.Load, [EGamestate.Game]);
        kit.State(EGamestate.Game).With("additionalScreens", new[] { EGamestate.Lose }); // useAdditionalScreens stays false
        var off = kit.System<SharedProbe>(EGamestate.Game, active: false);
        var first = kit.System<GameProbe>(EGamestate.Game);
        // Shares a scene object with GameProbe and comes second on it, so it is neither installed
        // nor injected.
        var second = first.SceneObject.AddComponent<ExtraProbe>();
        var silent = kit.System<SilentSystem>(EGamestate.Game);
        var lose = kit.Screen<UIScreen>(EGamestate.Lose);
        var host = new FrameworkHost(null, kit.Build);

        host.Start();

        Assert.Equal(["init GameProbe"], kit.Journal);
        Assert.Same(first, Bootstrap.GetSystem<GameProbe>());
        // Asking for a system that was not installed throws instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<ExtraProbe>());
        Assert.Null(off.GameDataField);
        Assert.Null(second.GameDataField);
        // Shows that SilentSystem was installed even though it leaves no line in the journal.
        Assert.NotNull(silent.GameDataField);
        Assert.False(lose.Screen!.ActiveSelf);
    }

    [Fact]
    public void Installation_FailsForDuplicateStatesAndForIncludedStatesWithoutADescription()
    {
        var twice = new FrameworkScene();
        twice.State(EGamestate.Load);
        twice.State(EGamestate.Load);
        Assert.Throws<ArgumentException>(() => new FrameworkHost(null, twice.Build).Start());

        var dangling = new FrameworkScene();
        dangling.State(EGamestate.Load, end: [EGamestate.Lose]);
        // The order is cut down to Load, the one described state, so the missing key can only be
        // the included Lose.
        dangling.Order = [EGamestate.Load];
        Assert.Throws<KeyNotFoundException>(() => new FrameworkHost(null, dangling.Build).Start());
    }
}
