/*
 * Checks the order of work in Bootstrap.GameRestart and what remains undone when it stops early.
 * Probes, a settings store and a pooled component write into one shared journal, so their relative
 * order can be compared as a single list. The reload is merely requested by the restart and
 * happens at the end of the frame, which is why the tests run a frame before looking at the new
 * scene.
 */
using Foamride.Engine;
using Foamride.Engine.Data;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class RestartTests
{
    /// <summary>Notes when a pooled copy goes back to its pool.</summary>
    private sealed class ReturnWitness : Component, IEnableCallback
    {
        public Journal Journal = new();
        public void OnEnabled() { }
        public void OnDisabled() => Journal.Add("pool return");
    }

    private sealed class SaveWitness(Journal journal) : ISettingsStore
    {
        private readonly MemorySettingsStore inner = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
        public void SetString(string key, string value)
        {
            // Noted before the write and without the key, since the tests care about when a save
            // happens and not what it holds.
            journal.Add("save");
            inner.SetString(key, value);
        }
    }

    [Fact]
    public void GameRestart_DisposesEveryState_ThenSaves_ThenClearsPools_ThenReloadsAtTheEndOfTheFrame()
    {
        var journal = new Journal();
        GameProbe? game = null;
        var host = new FrameworkHost(new SaveWitness(journal), () =>
        {
            var kit = new FrameworkScene().FourStates();
            kit.Journal.Clear();
            kit.System<LoadProbe>(EGamestate.Load).Journal = journal;
            game = kit.System<GameProbe>(EGamestate.Game);
            game.Journal = journal;
            kit.System<VictoryProbe>(EGamestate.Victory).Journal = journal; // never entered
            return kit.Build();
        });
        host.OnLoad = index => journal.Add($"load {index}");
        host.Start();
        var template = new SceneObject("RestartCoin");
        template.AddComponent<ReturnWitness>().Journal = journal;
        PoolingSystem.TargetScene = host.Host.Scene;
        PoolingSystem.InitPool(template, 1, true, 0);
        var lent = PoolingSystem.GetObject(template);
        // Set on the lent copy itself, so that its return is noted in the shared journal whatever
        // the pool does with this field when copying the template.
        lent.GetComponent<ReturnWitness>()!.Journal = journal;
        // After these two frames GameProbe is receiving updates, so the callback set below runs in
        // the next single frame.
        host.RunFrames(2);
        var first = game!;
        first.OnUpdateDo = () =>
        {
            // Disarmed first so that the restart is requested once; the journal is then cleared to
            // drop what start-up and earlier frames wrote.
            first.OnUpdateDo = null;
            journal.Clear();
            Bootstrap.GameRestart(0);
            journal.Add("restart returned");
        };

        host.RunFrames(1);

        // "restart returned" stands before "load 0", which shows that the load is deferred.
        // VictoryProbe is disposed although its state was never entered, and the new run
        // initialises just the two start-up states. Update and fixed lines are filtered out
        // because they say nothing about the order.
        Assert.Equal(["dispose LoadProbe", "dispose GameProbe", "dispose VictoryProbe", "save", "pool return",
            "restart returned", "load 0", "init LoadProbe", "init GameProbe"], journal.Where(l => !l.StartsWith("update", StringComparison.Ordinal) && !l.StartsWith("fixed", StringComparison.Ordinal)));
        Assert.NotSame(first, game);
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed component as null; Assert.Null would fail here.
        Assert.True(first == null); // the old scene's systems are gone
    }

    [Fact]
    public void FailingDispose_EndsTheRestart_BeforeAnythingIsSavedOrLoaded()
    {
        var journal = new Journal();
        GameProbe? game = null;
        var host = new FrameworkHost(new SaveWitness(journal), () =>
        {
            var kit = new FrameworkScene().FourStates();
            game = kit.System<GameProbe>(EGamestate.Game);
            game.OnDisposeDo = () => throw new InvalidOperationException("dispose failed");
            return kit.Build();
        });
        host.Start();

        Assert.Throws<InvalidOperationException>(() => Bootstrap.GameRestart(0));
        // Gives a wrongly requested load the chance to run, since loads wait for the end of a
        // frame; the count of 1 is the load made by Start.
        host.RunFrames(1);

        Assert.Empty(journal);
        Assert.Equal(1, host.Loads);
    }

    [Fact]
    public void GameRestart_WithAnUnknownSceneIndex_IsRefusedBeforeDisposingAnything()
    {
        var kit = new FrameworkScene().FourStates();
        kit.System<GameProbe>(EGamestate.Game);
        var host = new FrameworkHost(null, kit.Build);
        host.Start();
        kit.Journal.Clear();

        // The host was given a single scene builder, so 0 is its one valid index. The check has to
        // come first, or a refused restart would leave the running scene with disposed systems.
        Assert.Throws<ArgumentOutOfRangeException>(() => Bootstrap.GameRestart(3));
        Assert.Empty(kit.Journal);
        Assert.False(host.Settings.HasKey("saveKey"));
    }
}
