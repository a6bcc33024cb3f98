/*
 * Checks the order in which a scene runs component callbacks, from creation through start, fixed
 * steps and frames to destruction, and what a scene load leaves alive. Probes write one line per
 * callback into a shared Journal, and comparing whole lists catches missing, extra and misplaced
 * calls alike. LoadSceneNow builds the scene at once from the factory given to the host, while
 * LoadScene waits for the next host.Frame. Several tests also change the object tree from inside a
 * callback, while the scene is still working through it.
 */
using System.Numerics;
using Foamride.Engine;

namespace Foamride.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Journal : List<string>;

    private class Probe : Component, ICreateCallback, IStartCallback, IFrameCallback, IFixedStepCallback, IDestroyCallback
    {
        public Journal Log = null!;
        public string Tag = "";
        public virtual void OnCreate() => Log.Add($"create {Tag}");
        public virtual void OnStart() => Log.Add($"start {Tag}");
        public void OnFrame() => Log.Add($"frame {Tag}");
        public void OnFixedStep() => Log.Add($"step {Tag}");
        public void OnDestroyed() => Log.Add($"destroy {Tag}");
    }

    /// <summary>
    /// Lower numbers run first, and a plain Probe, which has no attribute, takes its place as 0.
    /// </summary>
    [ExecutionOrder(500)] private sealed class Late : Probe;
    [ExecutionOrder(10)] private sealed class Early : Probe;

    private static SceneObject Make(Journal log, string name, Probe probe, string tag)
    {
        var obj = new SceneObject(name);
        // Log must be set before the probe joins a live scene, because OnCreate may run during
        // that call and writes to it.
        probe.Log = log;
        probe.Tag = tag;
        obj.AddComponent(probe);
        return obj;
    }

    [Fact]
    public void SceneLoad_RunsAllCreationsThenStartsByExecutionOrder_ThenStepsBeforeFrames()
    {
        var log = new Journal();
        // Listed as 500, 0, 10 so that neither list order nor its reverse can pass for execution
        // order.
        var host = TestHost.Create(() => new SceneContent("test", [
            Make(log, "late", new Late(), "500"),
            Make(log, "plain", new Probe(), "0"),
            Make(log, "early", new Early(), "10"),
        ]));

        host.LoadSceneNow(0);
        // No start may come before the last creation, so an OnStart can count on every component
        // of the loaded scene having been created.
        Assert.Equal(["create 0", "create 10", "create 500", "start 0", "start 10", "start 500"], log);

        log.Clear();
        host.Frame(TestHost.OnePhysicsStep);
        Assert.Equal(["step 0", "step 10", "step 500", "frame 0", "frame 10", "frame 500"], log);
    }

    [Fact]
    public void ObjectMadeDuringFrame_IsCreatedAtOnce_StartsNextFrame_AndIsDestroyedAtEndOfFrame()
    {
        var log = new Journal();
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);

        var spawned = Make(log, "spawned", new Probe(), "s");
        host.Scene.Add(spawned);
        // Adding to a live scene runs OnCreate inside the call, while OnStart waits for the next
        // frame.
        Assert.Equal(["create s"], log);

        host.Frame(0.005f); // too short for a physics step
        Assert.Equal(["create s", "start s", "frame s"], log);

        host.Scene.Destroy(spawned);
        // Destroy only records the request. The object still gets its OnFrame in the coming frame
        // and goes at the end of it.
        Assert.False(spawned.IsDestroyed);
        log.Clear();
        host.Frame(0.005f);
        Assert.Equal(["frame s", "destroy s"], log);
        // The variable still holds a reference, so this is true only because == treats a destroyed
        // object as null. Assert.Null would look at the reference itself and fail.
        Assert.True(spawned == null);
        Assert.Null(host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void InactiveObject_IsCreatedAndStartedOnlyWhenActivated_AndGetsNoCallbacksMeanwhile()
    {
        var log = new Journal();
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var parent = host.Scene.CreateObject("parent");
        // The child's own flag stays on; it is the parent that makes it inactive, and that alone
        // must hold back every callback, OnCreate included.
        parent.SetActive(false);
        var child = Make(log, "child", new Probe(), "c");
        host.Scene.Add(child, parent.Transform);

        host.RunFrames(2, TestHost.OnePhysicsStep);
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Scene.FindFirst<Probe>());

        parent.SetActive(true);
        // Activation runs OnCreate before SetActive returns; start, step and frame follow in the
        // next host.Frame.
        Assert.Equal(["create c"], log);
        host.Frame(TestHost.OnePhysicsStep);
        Assert.Equal(["create c", "start c", "step c", "frame c"], log);
    }

    [Theory]
    [InlineData("scene reload")]
    [InlineData("destroyed at once")]
    [InlineData("destroyed at the end of the frame")]
    public void ComponentsThatWereNeverCreated_GetNoDestructionStep(string how)
    {
        var log = new Journal();
        var host = TestHost.Create(() =>
        {
            var sleeper = Make(log, "sleeper", new Probe(), "sleeper");
            // Switched off before the scene receives it, so its OnCreate does not run. Destruction
            // mirrors creation: without the one there must not be the other.
            sleeper.SetActive(false);
            return new SceneContent("game", [sleeper, Make(log, "awake", new Probe(), "awake")]);
        });
        host.LoadSceneNow(0);
        log.Clear();

        // Fetched before the teardown, and Find has to return the inactive object too. After a
        // reload these variables still refer to the old pair, not to the newly built one.
        var sleeper = host.Scene.Find("sleeper")!;
        var awake = host.Scene.Find("awake")!;
        switch (how)
        {
            case "scene reload": host.LoadScene(0); break;
            case "destroyed at once": host.Scene.DestroyImmediate(sleeper); host.Scene.DestroyImmediate(awake); break;
            default: host.Scene.Destroy(sleeper); host.Scene.Destroy(awake); break;
        }
        host.Frame(0.005f);

        Assert.DoesNotContain("destroy sleeper", log);
        Assert.Contains("destroy awake", log);
        Assert.True(sleeper == null);
    }

    /// <summary>
    /// Changes the tree from its own OnCreate, while the activation of the parent is still on its
    /// way through the children.
    /// </summary>
    private sealed class Reshaper : Component, ICreateCallback
    {
        public string Action = "";
        public Journal Log = null!;

        public void OnCreate()
        {
            switch (Action)
            {
                case "adds a component": SceneObject.AddComponent(new Probe { Log = Log, Tag = "added" }); break;
                // Removes this component alone; the case below takes the whole object, with the
                // Probe beside it.
                case "destroys itself": Scene.DestroyImmediate(this); break;
                case "destroys its object": Scene.DestroyImmediate(SceneObject); break;
            }
        }
    }

    [Theory]
    [InlineData("adds a component")]
    [InlineData("destroys itself")]
    [InlineData("destroys its object")]
    public void CreationStepsOfALaterActivation_MayReshapeTheTree_AndEveryOtherComponentStillWakes(string action)
    {
        var log = new Journal();
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var parent = host.Scene.CreateObject("parent");
        parent.SetActive(false);
        var first = host.Scene.CreateObject("first", parent.Transform);
        // Placed before the Probe so that the change happens while that Probe still waits for its
        // own creation.
        first.AddComponent(new Reshaper { Action = action, Log = log });
        first.AddComponent(new Probe { Log = log, Tag = "first" });
        host.Scene.Add(Make(log, "second", new Probe(), "second"), parent.Transform);

        parent.SetActive(true);

        // "create added" comes first because adding to an active object creates the component at
        // once, inside the Reshaper's OnCreate. When the whole object goes, its waiting Probe must
        // not be created, yet the sibling still is.
        var expected = action switch
        {
            "adds a component" => new[] { "create added", "create first", "create second" },
            "destroys itself" => ["create first", "create second"],
            _ => ["create second"],
        };
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// Notes at each callback whether the child's Probe can be found. The search passes over
    /// inactive objects, so OnDisabled sees nothing: by then the branch already counts as inactive.
    /// </summary>
    private sealed class Looker : Component, ICreateCallback, IEnableCallback
    {
        public readonly List<string> Seen = new();
        public void OnCreate() => Seen.Add($"create sees {ChildTag()}");
        public void OnEnabled() => Seen.Add($"enable sees {ChildTag()}");
        public void OnDisabled() => Seen.Add($"disable sees {ChildTag()}");
        private string ChildTag() => SceneObject.GetComponentInChildren<Probe>()?.Tag ?? "nothing";
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWakingParent_SeesItsActiveChildren_AtLoadAsWhenActivatedLater(bool activeAtLoad)
    {
        var looker = new Looker();
        var host = TestHost.Create(() =>
        {
            var parent = new SceneObject("parent");
            parent.AddComponent(looker);
            // The child's log lines do not matter here, but its Probe needs a Journal to write to.
            Make(new Journal(), "child", new Probe(), "child").Transform.SetParent(parent.Transform, keepWorldPose: false);
            parent.SetActive(activeAtLoad);
            return new SceneContent("game", [parent]);
        });
        host.LoadSceneNow(0);

        // Changes nothing if the parent was active at load and wakes it otherwise; both rows must
        // end with the same list.
        looker.SceneObject.SetActive(true);
        looker.SceneObject.SetActive(false);

        Assert.Equal(["create sees child", "enable sees child", "disable sees nothing"], looker.Seen);
    }

    [Fact]
    public void SceneReload_DestroysEverythingButSurvivors_AndRebuildsFromCreation()
    {
        var log = new Journal();
        var builds = 0;
        var host = TestHost.Create(() =>
        {
            builds++;
            return new SceneContent("game", [Make(log, "level", new Probe(), $"level{builds}")]);
        });
        host.LoadSceneNow(0);
        var keeper = Make(log, "keeper", new Probe(), "keeper");
        host.Scene.Add(keeper);
        host.Scene.KeepAcrossLoads(keeper);
        host.Frame(0.005f);

        log.Clear();
        host.LoadScene(0);
        host.Frame(0.005f);

        // The old scene finishes its frame first. Teardown, rebuilding and the new start then
        // follow within the same host.Frame, and level2 gets no OnFrame until the next one. The
        // keeper is neither destroyed nor created again.
        Assert.Equal(["frame level1", "frame keeper", "destroy level1", "create level2", "start level2"], log);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(2, host.Scene.FindAll<Probe>().Count);
    }

    [Fact]
    public void AChildKeptAcrossLoads_SurvivesAlone_AtTheRootWithItsWorldPose()
    {
        var log = new Journal();
        var builds = 0;
        var host = TestHost.Create(() =>
        {
            builds++;
            var level = Make(log, "level", new Probe(), $"level{builds}");
            level.Transform.LocalPosition = new Vector3(0, 0, 10);
            // With keepWorldPose false the child keeps its local position of zero, which puts it
            // at (0, 0, 10) in the world. Once detached it must hold that position by itself.
            Make(log, "keeper", new Probe(), $"keeper{builds}").Transform.SetParent(level.Transform, keepWorldPose: false);
            Make(log, "sibling", new Probe(), $"sibling{builds}").Transform.SetParent(level.Transform, keepWorldPose: false);
            return new SceneContent("game", [level]);
        });
        host.LoadSceneNow(0);
        var keeper = host.Scene.Find("level/keeper")!;
        host.Scene.KeepAcrossLoads(keeper);

        host.LoadScene(0);
        host.Frame(0.005f);

        Assert.False(keeper.IsDestroyed);
        Assert.Null(keeper.Parent);
        Assert.Equal(new Vector3(0, 0, 10), keeper.Transform.Position);
        Assert.Equal(["keeper", "level"], host.Scene.Roots.Select(r => r.Name));
        // The factory builds a second keeper under level2, so both exist afterwards, and the
        // survivor comes first among the roots.
        Assert.Equal(["keeper1", "level2", "keeper2", "sibling2"], host.Scene.FindAll<Probe>().Select(p => p.Tag));
        Assert.DoesNotContain("destroy keeper1", log);
    }

    [Theory]
    [InlineData("under a destroyed parent")]
    [InlineData("a destroyed object")]
    [InlineData("added under a destroyed parent")]
    public void Reparenting_WithADestroyedObject_IsRefused_SoNothingLiveDropsOutOfTheScene(string which)
    {
        var log = new Journal();
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var live = Make(log, "live", new Probe(), "live");
        host.Scene.Add(live);
        var gone = host.Scene.CreateObject("gone");
        host.Scene.DestroyImmediate(gone);

        // A live object hung under a destroyed one could no longer be reached from the scene's
        // roots, so each call must throw.
        Assert.Throws<InvalidOperationException>(() =>
        {
            if (which == "under a destroyed parent") live.Transform.SetParent(gone.Transform);
            else if (which == "a destroyed object") gone.Transform.SetParent(live.Transform);
            else host.Scene.Add(new SceneObject("late"), gone.Transform);
        });

        Assert.Equal(["live"], host.Scene.Roots.Select(r => r.Name));
        // The refusal must come before anything is linked, or the destroyed object would remain as
        // a child.
        Assert.Equal(0, live.Transform.ChildCount);
    }

    private sealed class WhenDestroyed : Component, IDestroyCallback
    {
        /// <summary>
        /// Starts as an empty action, so the component can also be added just to have a destruction
        /// callback, as the allocation test does.
        /// </summary>
        public Action Then = () => { };
        public void OnDestroyed() => Then();
    }

    [Fact]
    public void DestructionsAskedForWhileTheEndOfFrameDestroys_HappenAtThatSameEnd()
    {
        var log = new Journal();
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var owner = Make(log, "keeps its object", new Probe(), "component");
        var component = owner.GetComponent<Probe>()!;
        host.Scene.Add(owner);
        var other = host.Scene.CreateObject("other");
        var first = host.Scene.CreateObject("first");
        // Runs while the host is already destroying at the end of the frame. Both requests, one
        // for a component and one for a whole object, must be met in that same pass and not a
        // frame later.
        first.AddComponent<WhenDestroyed>().Then = () =>
        {
            host.Scene.Destroy(component);
            host.Scene.Destroy(other);
        };

        host.Scene.Destroy(first);
        host.Frame(0.005f);

        Assert.True(component == null);
        Assert.True(other == null);
        // Destroying a component must leave the object that carried it alive.
        Assert.False(owner.IsDestroyed);
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneIsTornDown_GoWithIt()
    {
        var builds = 0;
        var host = TestHost.Create(() =>
        {
            builds++;
            var level = new SceneObject($"level{builds}");
            // Relies on Scene still being set while OnDestroyed runs. The debris joins the scene
            // that is being torn down, so it must vanish with it and not turn up beside level2.
            level.AddComponent<WhenDestroyed>().Then = () => level.Scene!.CreateObject("debris");
            return new SceneContent("game", [level]);
        });
        host.LoadSceneNow(0);

        host.LoadScene(0);
        host.Frame(0.005f);

        Assert.Equal(["level2"], host.Scene.Roots.Select(r => r.Name));
    }
    [Fact]
    public void DestroyingAnObjectTree_AfterTheFirst_AllocatesNothing()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        // Builds seven objects, a root with three children that have one child each, and every one
        // of them carries a destruction callback.
        SceneObject Tree(string name)
        {
            var root = host.Scene.CreateObject(name);
            root.AddComponent<WhenDestroyed>();
            for (var i = 0; i < 3; i++)
            {
                var child = host.Scene.CreateObject($"{name} child {i}", root.Transform);
                child.AddComponent<WhenDestroyed>();
                host.Scene.CreateObject($"{name} grandchild {i}", child.Transform).AddComponent<WhenDestroyed>();
            }
            return root;
        }
        var first = Tree("first");
        var second = Tree("second");
        // Lets both trees go through their first frame before anything is measured.
        host.Frame(0.005f);
        host.Scene.Destroy(first);
        // The first destruction may allocate, for instance to grow lists that are kept. The second
        // tree has the same shape, so it should fit into what is already there.
        host.Frame(0.005f);

        host.Scene.Destroy(second);
        // Read after Destroy, so only the frame that carries out the destruction is measured. The
        // counter covers this thread alone, which keeps tests running in parallel out of the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(0.005f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(second.IsDestroyed);
        Assert.Equal(0, allocated);
    }
}
