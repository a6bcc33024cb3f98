/*
 * Checks the sequence from loading a scene to the first updates of its active state. Each test
 * describes states and probe systems in a FrameworkScene, starts it through a FrameworkHost and
 * compares the kit's journal with the exact expected order. Initialisation happens at once during
 * start-up or a state change, whereas updates after a start-up begin only once the queued
 * continuations have been drained at the end of a frame.
 */
using Foamride.Engine;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class StartUpTests
{
    private sealed class ScreenBound : GameSystemWithScreen<GameScreen>, IIniting
    {
        public Journal Journal = new();
        /// <summary>
        /// Puts the screen into the note itself, which proves that it was already bound when OnInit
        /// ran and not just by the end of start-up.
        /// </summary>
        public void OnInit() => Journal.Add($"init ScreenBound (screen {(screen is null ? "missing" : screen.Type)})");
    }

    public sealed class GameScreen : UIScreen;

    [Fact]
    public void StartUp_RunsOrdinaryStarts_ThenInstallers_ThenInjection_ThenTheStartUpOrderOfStates()
    {
        var kit = new FrameworkScene().FourStates();
        var load = kit.System<LoadProbe>(EGamestate.Load);
        var game = kit.System<GameProbe>(EGamestate.Game);
        var bound = kit.System<ScreenBound>(EGamestate.Game);
        bound.Journal = kit.Journal;
        kit.Screen<GameScreen>(EGamestate.Game);
        // Added in the order 100, 10, 0 but expected as 0, 10, 100, so the result cannot come from
        // the order of adding.
        foreach (var witness in new StartWitness[] { new StartWitness100(), new StartWitness10(), new StartWitness() })
        {
            witness.Journal = kit.Journal;
            var obj = new SceneObject(witness.GetType().Name);
            obj.AddComponent(witness);
            kit.AddRoot(obj);
        }
        string? loadSawData = null;
        // Captured inside OnInit because the state has moved on to Game by the time Start returns.
        // The expected "True 1 Load" means that data was injected, the level number is the fresh 1
        // and Load is still current.
        load.OnInitDo = () => loadSawData = $"{load.GameDataField is not null} {load.PlayerDataField?.LevelsInfo.CurrentLevelNumber} {Bootstrap.GetCurrentGamestate()}";
        var host = new FrameworkHost(null, kit.Build);

        host.Start();

        Assert.Equal(["start 0", "start 10", "start 100", "init LoadProbe", "init GameProbe", "init ScreenBound (screen Game)"], kit.Journal);
        Assert.Equal("True 1 Load", loadSawData);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Contains("State changed to Game!", host.Log.Infos);
        Assert.Same(kit.Config, game.GameConfigField);
    }

    [Fact]
    public void ActivatedState_GetsNoUpdatesUntilTheNextDrain_ThenFixedStepsAndFramesEveryFrame()
    {
        var kit = new FrameworkScene().FourStates();
        kit.System<GameProbe>(EGamestate.Game);
        // With a frame of one physics step, each updating frame adds one fixed and one update
        // line.
        var host = new FrameworkHost(null, kit.Build) { FrameTime = TestHost.OnePhysicsStep };
        host.Start();
        kit.Journal.Clear();

        host.RunFrames(1); // the start-up's continuations are drained at the end of this frame
        Assert.Empty(kit.Journal);

        host.RunFrames(2);
        Assert.Equal(["fixed GameProbe", "update GameProbe", "fixed GameProbe", "update GameProbe"], kit.Journal);
    }

    [Fact]
    public void StateChangeDuringAFrame_InitsAtOnce_UpdatesFromTheNextFrame_AndReportsThePreviousStateMeanwhile()
    {
        var kit = new FrameworkScene().FourStates();
        var game = kit.System<GameProbe>(EGamestate.Game);
        var victory = kit.System<VictoryProbe>(EGamestate.Victory);
        EGamestate? duringInit = null;
        victory.OnInitDo = () => duringInit = Bootstrap.GetCurrentGamestate();
        var host = new FrameworkHost(null, kit.Build) { FrameTime = TestHost.OnePhysicsStep };
        host.Start();
        // The first frame drains the start-up and the second confirms updates are running, so the
        // callback set next fires in the following frame.
        host.RunFrames(2);
        game.OnUpdateDo = () =>
        {
            game.OnUpdateDo = null;
            Bootstrap.ChangeGameState(EGamestate.Victory);
        };
        kit.Journal.Clear();

        host.RunFrames(1);
        Assert.Equal(["fixed GameProbe", "update GameProbe", "init VictoryProbe"], kit.Journal);
        // The current key switches after the new state's systems are initialised, so code in
        // OnInit still sees the state being left.
        Assert.Equal(EGamestate.Game, duringInit);
        Assert.Equal(EGamestate.Victory, Bootstrap.GetCurrentGamestate());
        Assert.Equal(EGamestate.Game, Bootstrap.GetLastGamestate());

        kit.Journal.Clear();
        host.RunFrames(1);
        // GameProbe is missing from this list: the state that was left no longer gets fixed steps
        // or updates.
        Assert.Equal(["fixed VictoryProbe", "update VictoryProbe"], kit.Journal);
    }

    [Fact]
    public void StartUp_ThroughTheSceneLoadAtTheEndOfAFrame_DrainsTheListsOneFrameLater()
    {
        var kit = new FrameworkScene().FourStates();
        kit.System<GameProbe>(EGamestate.Game);
        // An empty scene takes index 0, so the framework starts through the load of index 1 within
        // a frame and not directly from Start.
        var empty = () => new SceneContent("empty", []);
        var host = new FrameworkHost(null, empty, kit.Build) { FrameTime = TestHost.OnePhysicsStep };
        host.Start(0);

        host.Host.LoadScene(1);
        host.RunFrames(1); // the load and the start-up run at the end of this frame
        Assert.Equal(["init GameProbe"], kit.Journal);

        // Two frames bring one pair of lines: the first drains what the start-up queued, the
        // second updates.
        host.RunFrames(2);
        Assert.Equal(["init GameProbe", "fixed GameProbe", "update GameProbe"], kit.Journal);
    }
}
