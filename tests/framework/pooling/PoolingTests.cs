/*
 * Checks the static PoolingSystem through small scenes run under a fake clock. Most tests register
 * a pool for a uniquely named template, borrow copies with GetObject, return them with Pool, and
 * then look at the copies or count the children of the pool's group object. Timed returns are
 * driven by advancing the clock and then running a frame. The last two tests start a host of their
 * own, because they check pools made by a game system and by PoolInstaller.
 */
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Render;
using Tarvel;

namespace Foamride.Framework.Tests.Pooling;

public class PoolingTests
{
    private readonly FrameworkHost host = new(null, () => new SceneContent("empty", []));

    /// <summary>
    /// xUnit makes a new instance per test, so this runs before each one. The scene exists only
    /// after Start, hence the order. TargetScene and baseCapacity are static and would otherwise
    /// carry over from an earlier test; the (0, 0) case below relies on the 16.
    /// </summary>
    public PoolingTests()
    {
        host.Start();
        PoolingSystem.TargetScene = host.Host.Scene;
        PoolingSystem.baseCapacity = 16;
    }

    /// <summary>Pools are static and keyed by name; each test's templates get names of their own.</summary>
    private static SceneObject Template([System.Runtime.CompilerServices.CallerMemberName] string test = "", string suffix = "") =>
        new($"{test}{suffix}");

    /// <summary>
    /// Counts the children of the group object, so a copy that is out on loan, having no parent, is
    /// not included. A missing group fails here with a NullReferenceException instead of giving 0.
    /// </summary>
    private int CopiesOf(SceneObject template) =>
        host.Host.Scene.Find($"[POOL] {template.Name} group")!.Transform.ChildCount;

    /// <summary>
    /// The first non-zero value wins: the asset's capacity, then the installer's base, then the
    /// base already in place. So (3, 5) gives 3, (0, 5) gives 5 and (0, 0) gives the 16 set by the
    /// constructor.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(0, 5, 5)]
    [InlineData(3, 5, 3)]
    public void PoolSize_IsTheAssetsCapacity_OrTheInstallersBase_OrSixteen(int assetCapacity, int installerBase, int expected)
    {
        // All three cases share one method name, so the numbers go into the template name. Without
        // them the second case would meet the first one's pool and be ignored.
        var template = Template(suffix: $"{assetCapacity}-{installerBase}");
        PoolingSystem.Init([new PoolingData(template, assetCapacity, false, 0)], installerBase);
        Assert.Equal(expected, CopiesOf(template));
    }

    [Fact]
    public void EmptyPool_GrowsByOneCopyPerRequest_AndTheGroupIsNamedAfterTheTemplate()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 3, false, 0);

        // Four requests against a capacity of 3 force one extra copy. ToList matters: the query is
        // lazy, and each later enumeration would borrow four more.
        var lent = Enumerable.Range(0, 4).Select(_ => PoolingSystem.GetObject(template)).ToList();

        Assert.Equal(4, lent.Distinct().Count());
        Assert.All(lent, o => Assert.True(o.ActiveSelf && o.Parent is null && o.Name == template.Name));
        foreach (var o in lent) PoolingSystem.Pool(o);
        // The extra copy joins the group on its return, so the pool stays at 4 and does not shrink
        // to 3.
        Assert.Equal(4, CopiesOf(template));
        Assert.All(lent, o => Assert.False(o.ActiveSelf));
        Assert.NotNull(host.Host.Scene.Find("[POOL] " + template.Name + " group"));
    }

    [Fact]
    public void SecondDescriptionOfAName_IsIgnored()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 2, false, 0);
        // A new PoolingData with the same template name asks for 5 copies; the count stays at the
        // 2 of the first registration.
        PoolingSystem.InitPool(new PoolingData(template, 5, false, 0));
        Assert.Equal(2, CopiesOf(template));
    }

    [Fact]
    public void ReturningACopyThatIsNotLent_IsALookupFailure()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, 0);
        var lent = PoolingSystem.GetObject(template);
        PoolingSystem.Pool(lent);
        // The first return ended the loan, so the second finds no entry for the copy. The next
        // line shows the same exception for a template that was never registered.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.Pool(lent));
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.GetObject(Template(suffix: "-unknown")));
    }

    [Fact]
    public void TimedReturn_BringsTheCopyBackAfterWallClockTime_EvenWithTheGameStopped()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, 1f);
        // With game time at zero, only the wall clock can bring the copy back.
        host.Host.Time.TimeScale = 0;
        var lent = PoolingSystem.GetObject(template);

        // The advances add up to the pool's delay of 1 s: after 0.9 s the copy is still out, after
        // 1.0 s it is back.
        host.Clock.Advance(TimeSpan.FromSeconds(0.9));
        host.RunFrames(1);
        Assert.True(lent.ActiveSelf);

        host.Clock.Advance(TimeSpan.FromSeconds(0.1));
        host.RunFrames(1);
        Assert.False(lent.ActiveSelf);
    }

    [Fact]
    public void TimedReturn_OfAnEarlierLending_NeverTakesTheCopyFromItsNewBorrower()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, 1f);
        var first = PoolingSystem.GetObject(template);
        // Timeline: the first loan starts at 0 s and would fall due at 1.0 s, but ends at once.
        // The second starts at 0.5 s and is due at 1.5 s. With a capacity of 1 both loans use the
        // same object, so a return tied to the object alone would hit the wrong borrower.
        PoolingSystem.Pool(first); // back early
        host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        var second = PoolingSystem.GetObject(template);
        Assert.Same(first, second);

        host.Clock.Advance(TimeSpan.FromSeconds(0.5)); // the first lending's return falls due
        host.RunFrames(1);
        Assert.True(second.ActiveSelf);
        PoolingSystem.Pool(second); // still lent: an explicit return works

        // The third loan starts at 1.0 s and is due at 2.0 s, which the next advance reaches
        // exactly.
        var third = PoolingSystem.GetObject(template);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        host.RunFrames(1);
        Assert.False(third.ActiveSelf); // its own lending's return still comes
    }

    [Fact]
    public void ExplicitTimedReturn_OfACopyThatCameBackMeanwhile_IsIgnored()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, 0);
        var lent = PoolingSystem.GetObject(template);
        // The pool's own delay is 0, which schedules nothing, so this 2 s return is the only one
        // pending. The plain return below ends that loan before it falls due.
        PoolingSystem.Pool(lent, 2f);
        PoolingSystem.Pool(lent);
        var again = PoolingSystem.GetObject(template);

        host.Clock.Advance(TimeSpan.FromSeconds(2));
        host.RunFrames(1);

        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void SurvivingPool_KeepsItsCopiesThroughAReload_WithEveryCopyIdle_OthersAreForgotten()
    {
        var kept = Template(suffix: "-kept");
        var dropped = Template(suffix: "-dropped");
        PoolingSystem.InitPool(kept, 2, true, 0);
        PoolingSystem.InitPool(dropped, 2, false, 0);
        // One copy of each pool is out during the reload, so the test covers lent copies as well
        // as idle ones.
        var lent = PoolingSystem.GetObject(kept);
        PoolingSystem.GetObject(dropped);

        PoolingSystem.Clear();
        host.Host.LoadScene(0);
        host.RunFrames(1);

        Assert.False(lent == null);
        Assert.False(lent.ActiveSelf);
        // The count of 2 includes the copy that was on loan, so the reload put it back into its
        // group.
        Assert.Equal(2, CopiesOf(kept));
        Assert.Null(host.Host.Scene.Find($"[POOL] {dropped.Name} group"));
        PoolingSystem.Init([new PoolingData(kept, 5, true, 0), new PoolingData(dropped, 1, false, 0)], 0);
        Assert.Equal(2, CopiesOf(kept)); // still registered: skipped
        Assert.Equal(1, CopiesOf(dropped)); // made afresh
    }

    [Fact]
    public void ASystem_MakesAndLendsItsOwnPool_InAFrameworkSceneWithoutAPoolInstaller()
    {
        // Undoes the constructor's assignment, so the pool has to find its scene without it.
        PoolingSystem.TargetScene = null; // as in a fresh process: no pool installer has run
        var kit = new FrameworkScene().FourStates();
        var game = kit.System<GameProbe>(EGamestate.Game);
        var template = Template();
        SceneObject? lent = null;
        // The hook runs while the system is initialised, inside framework.Start below; a pool must
        // already be usable at that point.
        game.OnInitDo = () =>
        {
            PoolingSystem.InitPool(template, 1, false, 0);
            lent = PoolingSystem.GetObject(template);
        };
        var framework = new FrameworkHost(null, kit.Build);

        framework.Start();

        Assert.Same(framework.Host.Scene, lent!.Scene);
        Assert.True(lent.ActiveSelf);
    }

    [Fact]
    public void PoolInstaller_LoadsThePoolAssetsOfItsFolder_AndCachedComponentsAreTheCopysOwn()
    {
        var fixtures = new AssetLibrary(TestAssets.Beside("fixtures"), new TypeRegistry(typeof(Pool).Assembly));
        var scene = () =>
        {
            var root = new SceneObject("Pools");
            root.AddComponent(new PoolInstaller().With("usePooling", true).With("baseCapacity", 4));
            return new SceneContent("pools", [root]);
        };
        var poolHost = new FrameworkHost(null, scene);
        // The asset source and the scene list have to be in place before Start, which loads the
        // scene and runs the installer.
        poolHost.Host.UseSceneData(fixtures);
        poolHost.Host.Scenes = new CodeScenes(scene);
        PoolingSystem.Clear();

        poolHost.Start();

        var coin = fixtures.LoadTemplate("templates/coin.json");
        // Coin gets the installer's base capacity of 4, while Gem has 3 copies, so the base does
        // not override it.
        Assert.Equal(4, poolHost.Host.Scene.Find("[POOL] Coin group")!.Transform.ChildCount);
        Assert.Equal(3, poolHost.Host.Scene.Find("[POOL] Gem group")!.Transform.ChildCount);
        // This call also borrows: both components come from one active copy, not from the
        // template.
        PoolingSystem.GetComponent(coin, out MeshRenderer renderer, out Camera camera);
        Assert.NotSame(coin, renderer.SceneObject);
        Assert.Same(renderer.SceneObject, camera.SceneObject);
        Assert.True(renderer.SceneObject.ActiveSelf);
        PoolingSystem.Clear();
    }
}
