/*
 * Checks the framework's small helpers: list and random extensions, the command queue, the two
 * singleton bases, FindOrUse and the collision relay. The pure helpers are called directly, with
 * fixed random seeds so that runs repeat. The singleton and FindOrUse tests need a running host,
 * because their results depend on objects being destroyed or surviving a scene load.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Platform;
using Tarvel;

namespace Foamride.Framework.Tests.Utilities;

public class UtilitiesTests
{
    /// <summary>
    /// Keeper outlives a scene load, while Only is destroyed with its scene; the singleton test
    /// compares the two.
    /// </summary>
    public sealed class Keeper : DontDestroySingleton<Keeper>;
    public sealed class Only : Singleton<Only>;

    private sealed class Command(Journal journal, string name) : ICommand
    {
        public void Execute() => journal.Add($"do {name}");
        public void Undo() => journal.Add($"undo {name}");
    }

    /// <summary>
    /// The bound covers the first maxCount places, not the whole list. For "abcde" with a bound of
    /// 3, the places holding a, b, c become b, c, x, and d and e beyond the bound stay, giving
    /// "bcxde".
    /// </summary>
    [Theory]
    [InlineData("abc", 'd', 3, "bcd")]
    [InlineData("abc", 'd', 5, "abcd")]
    [InlineData("abcde", 'x', 3, "bcxde")]
    [InlineData("", 'x', 1, "x")]
    public void Push_AppendsUntilFull_ThenDropsTheOldestWithinTheBound(string items, char item, int maxCount, string expected)
    {
        var list = items.ToList();
        list.Push(item, maxCount);
        Assert.Equal(expected, new string(list.ToArray()));
    }

    [Fact]
    public void GetRandom_DrawsFromMinToTheCount_AndReportsTheIndex()
    {
        var list = new List<string> { "a", "b", "c", "d", "e" };
        var random = new GameRandom(3);
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            // With a minimum of 2, the draws cover indexes 2 to 4 of the five items.
            var item = list.GetRandom(random, out var index, 2, 0);
            Assert.Equal(list[index], item);
            seen.Add(item);
        }
        // The set has to match exactly, so 200 draws must hit each of the three items and never
        // "a" or "b".
        Assert.Equal(["c", "d", "e"], seen.Order());
        Assert.Contains(list.GetRandom(random), list);
    }

    [Fact]
    public void FromMinMax_StaysWithinBothEnds_AndNamesOfUndefinedValuesAreEmpty()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 100; i++) Assert.InRange(new Vector2(2, 3).FromMinMax(random), 2f, 3f);
        // A value with no name in the enum gives null, not an empty string or its number.
        Assert.Equal(new string?[] { "Game", null }, new[] { EGamestate.Game, (EGamestate)9 }.GetNames());
    }

    [Fact]
    public void CommandProcessor_UndoesTheEarliestCommandFirst_AndIgnoresUndoWhenEmpty()
    {
        var journal = new Journal();
        // The argument 1 does not limit the history to one command: both A and B are undone below.
        var processor = new CommandProcessor(1);
        processor.Process(new Command(journal, "A"));
        processor.Process(new Command(journal, "B"));
        processor.Undo();
        processor.Undo();
        // Both commands are already undone, so this call must add nothing to the journal and must
        // not throw.
        processor.Undo();
        Assert.Equal(["do A", "do B", "undo A", "undo B"], journal);
    }

    [Fact]
    public void Singletons_KeepTheFirstInstance_TheSurvivingOneDestroysItsLaterCopyAtOnce()
    {
        // The delegate runs on every load, so the reload below builds a second keeper, with its
        // child, and a second Only.
        var host = new FrameworkHost(null, () =>
        {
            var keeper = new SceneObject("keeper");
            keeper.AddComponent<Keeper>();
            new SceneObject("child of keeper").Transform.SetParent(keeper.Transform);
            var only = new SceneObject("only");
            only.AddComponent<Only>();
            return new SceneContent("singletons", [keeper, only]);
        });
        host.Start();
        var firstKeeper = Keeper.Instance!;
        var firstOnly = Only.Instance!;

        host.Host.LoadScene(0);
        host.RunFrames(1);

        Assert.Same(firstKeeper, Keeper.Instance);
        Assert.Single(host.Host.Scene.FindAll<Keeper>());
        Assert.Single(host.Host.Scene.Roots, r => r.Name == "keeper"); // the new copy went with its children
        // The variable still holds a reference; the engine's == treats a destroyed component as
        // null, which a plain reference check would miss.
        Assert.True(firstOnly == null); // destroyed with its scene
        Assert.NotSame(firstOnly, Only.Instance);

        // Unlike a later Keeper, a second Only in a live scene is left alive; it just does not
        // become the instance.
        var second = new SceneObject("second only");
        var extra = second.AddComponent<Only>();
        host.Host.Scene.Add(second);
        Assert.NotSame(extra, Only.Instance);
        Assert.False(extra == null);
    }

    [Fact]
    public void FindOrUse_KeepsALiveField_AndFindsAnotherForAnEmptyOrDestroyedOne()
    {
        var host = new FrameworkHost(null, () => new SceneContent("empty", []));
        host.Start();
        var first = host.Host.Scene.CreateObject("first").AddComponent<Only>();
        var other = host.Host.Scene.CreateObject("other").AddComponent<Only>();

        // A search would find first, as the next line shows, so getting other back proves that a
        // live field is kept.
        Assert.Same(other, other.FindOrUse(host.Host.Scene));
        // Calling this on null works because FindOrUse is an extension method.
        Assert.Same(first, ((Only?)null).FindOrUse(host.Host.Scene));
        host.Host.Scene.DestroyImmediate(first.SceneObject);
        // first is still a non-null reference here, but its object is destroyed, so the search
        // runs and finds the remaining one.
        Assert.Same(other, first.FindOrUse(host.Host.Scene));
    }

    [Fact]
    public void CollisionListener_RelaysEachReportWithTheOtherObjectsTransform()
    {
        // The listener is in no scene; the test calls its callbacks itself, so no physics step is
        // needed.
        var listener = new SceneObject("listener").AddComponent<CollisionListener>();
        var other = new SceneObject("other");
        var seen = new Journal();
        listener.CollisionEnterEvent += t => seen.Add($"contact begin {t.SceneObject.Name}");
        listener.CollisionExitEvent += t => seen.Add($"contact end {t.SceneObject.Name}");
        listener.TriggerEnterEvent += t => seen.Add($"trigger enter {t.SceneObject.Name}");
        listener.TriggetExitEvent += t => seen.Add($"trigger exit {t.SceneObject.Name}");
        var contact = new Contact(other, Vector3.Zero, Vector3.UnitY, Vector3.Zero);

        listener.OnContactBegin(contact);
        listener.OnContactEnd(contact);
        listener.OnTriggerEnter(other);
        listener.OnTriggerExit(other);

        Assert.Equal(["contact begin other", "contact end other", "trigger enter other", "trigger exit other"], seen);
        // Passes if it does not throw: an event without subscribers must be tolerated.
        new SceneObject("no handlers").AddComponent<CollisionListener>().OnTriggerEnter(other);
    }
}
