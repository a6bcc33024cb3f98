/*
 * Checks how Scene.Instantiate copies a tree of objects. References that point inside the tree
 * must lead to the matching part of the copy, references that point outside must stay shared, and
 * collections must be duplicated. The first test does this for a template loaded from a file, the
 * second for an object already running in a scene, and the third for multidimensional arrays.
 * Identity is compared with Same and NotSame, because equal values alone would not reveal sharing.
 */
using System.Numerics;

namespace Foamride.Engine.Tests.Data;

public class TemplateInstantiateTests
{
    /// <summary>
    /// Makes two copies, since one alone could not show that copies are independent of each other.
    /// Each is compared with objects found by walking its own tree, not with what its links claim.
    /// </summary>
    [Fact]
    public void Copy_RepointsInternalReferencesIntoItself_AndSharesExternalOnes()
    {
        var library = Fixtures.Library();
        var template = library.LoadTemplate("templates/rig.json");
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);

        var first = host.Scene.Instantiate(template);
        var second = host.Scene.Instantiate(template);

        // The template's own component serves as the baseline: the copies must share its Prop and
        // Config but none of its collections.
        var source = template.GetComponent<RigLink>()!;
        foreach (var copy in new[] { first, second })
        {
            var link = copy.GetComponent<RigLink>()!;
            var arm = copy.Transform.Find("Arm")!.SceneObject;
            var hand = copy.Transform.Find("Arm/Hand")!.SceneObject;
            Assert.Same(host.Scene, copy.Scene);
            Assert.Equal(new Vector3(4, 0, 0), copy.Transform.Position);
            Assert.Same(copy, link.Self);
            Assert.Same(arm, link.Child);
            Assert.Same(hand.Transform, link.ChildTransform);
            Assert.Same(hand.GetComponent<RigPart>(), link.ChildPart);
            Assert.Equal("hand", link.ChildPart!.Tag);
            Assert.Equal([arm, hand], link.Children);
            Assert.Same(arm.Transform, link.Anchor.Point);
            Assert.Same(hand.Transform, Assert.Single(link.Anchors).Point);
            Assert.Same(hand, link.Tuning!.Target);

            // Outside the tree: the other template and the asset stay shared.
            Assert.Same(source.Prop, link.Prop);
            Assert.Same(library.LoadTemplate("templates/prop.json"), link.Prop);
            Assert.Same(source.Config, link.Config);

            // Data is copied, not shared with the template or the other copy.
            Assert.NotSame(source.Children, link.Children);
            Assert.NotSame(source.Tuning, link.Tuning);
            Assert.NotSame(source.Tuning!.Steps, link.Tuning.Steps);
            Assert.NotSame(source.Visited, link.Visited);
            Assert.NotSame(source.Pending, link.Pending);
        }
        // Changes the first copy and looks at the others. Steps of the template still holds only 1
        // after 9 was added to the copy, so the lists are separate in effect as well as in
        // identity.
        first.GetComponent<RigLink>()!.Visited.Add(1);
        first.GetComponent<RigLink>()!.Tuning!.Steps.Add(9);
        Assert.Empty(second.GetComponent<RigLink>()!.Visited);
        Assert.Equal([1], source.Tuning!.Steps);
        // Copying must not pull the template into the scene.
        Assert.Null(template.Scene);
    }

    private sealed class CountingRunner : Component, IStartCallback
    {
        public Host? CachedHost;
        public Routine? Counting;
        public int Ticks;

        /// <summary>
        /// Both assignments act only on null. If a copy took over Counting from its source, it
        /// would start no routine and its Ticks would stand still, which is what the test below
        /// looks for.
        /// </summary>
        public void OnStart()
        {
            CachedHost ??= Host;
            Counting ??= StartRoutine(Count());
        }

        /// <summary>
        /// Adds one tick per frame and never ends by itself.
        /// </summary>
        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// Plain data such as Ticks is carried over and the reference to the host is shared, but the
    /// running Routine is not, so the copy has to start its own.
    /// </summary>
    [Fact]
    public void CopyOfALiveObject_CopiesItsData_ButNotTheHostsRuntimeObjects()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var original = host.Scene.CreateObject("live").AddComponent<CountingRunner>();
        host.RunFrames(3);

        var copy = host.Scene.Instantiate(original.SceneObject).GetComponent<CountingRunner>()!;
        var ticksWhenCopied = copy.Ticks;
        host.RunFrames(3);

        // The live object counts one tick in each of the three later frames. Taking 3 from its
        // present count gives its count at the moment of copying, which the copy must have
        // received.
        Assert.Equal(original.Ticks - 3, ticksWhenCopied);
        Assert.Same(host, copy.CachedHost);
        Assert.NotSame(original.Counting, copy.Counting);
        // Asks only for progress, not for an exact number, so the test does not depend on the
        // frame in which the copy starts.
        Assert.True(copy.Ticks > ticksWhenCopied, "the copy runs a sequence of its own");
    }

    private sealed class GridHolder : Component
    {
        /// <summary>
        /// The two lengths differ, so a copy with its dimensions swapped would fail at index [1,
        /// 2].
        /// </summary>
        public int[,] Heights = new int[2, 3];
        public SceneObject?[,] Cells = new SceneObject?[2, 2];
    }

    [Fact]
    public void MultidimensionalArrays_AreCopied_WithReferencesIntoTheTreeRepointed()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var template = new SceneObject("grid");
        var cell = new SceneObject("cell");
        // The cell must be a child before the copy is made. Otherwise the reference in Cells would
        // point outside the tree and would not be repointed.
        cell.Transform.SetParent(template.Transform, keepWorldPose: false);
        var grid = template.AddComponent<GridHolder>();
        grid.Heights[1, 2] = 7;
        grid.Cells[1, 0] = cell;

        var copy = host.Scene.Instantiate(template);

        var copied = copy.GetComponent<GridHolder>()!;
        Assert.NotSame(grid.Heights, copied.Heights);
        Assert.Equal(7, copied.Heights[1, 2]);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied.Cells[1, 0]);
        // Slots that were never filled stay null in the copy.
        Assert.Null(copied.Cells[0, 1]);
    }
}
