/*
 * Compares the draw list kept by UiService with one rebuilt by walking the scene, after single
 * named changes, after a long random run of changes and across a scene switch. Build supplies the
 * scene for the first two, and AssertKeptListIsCurrent makes the comparison. The list has to be
 * collected once before a change, because only then is there a kept list that could go stale.
 */
using System.Numerics;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

/// <summary>
/// The UI service keeps its draw list between frames. After every kind of change it must read exactly what a
/// walk of the whole scene, placing every widget from scratch, reads at that moment.
/// </summary>
public class KeptDrawListTests
{
    /// <summary>
    /// A screen ("screen", full canvas) holding a panel ("panel", with a text) and, under a plain object
    /// without a rectangle ("group"), a button ("button") and an image ("badge"); a second root "other" with a
    /// slider, and an empty rectangle "spare".
    /// </summary>
    private static Host Build()
    {
        var (host, _) = UiFixture.CreateHost();
        var screen = UiFixture.Rect("screen", new Vector2(540, 960));
        screen.AddComponent<UiImage>();
        var panel = UiFixture.Rect("panel", new Vector2(300, 200), new Vector2(0, -200), screen.Transform);
        UiFixture.Rect("title", new Vector2(200, 40), new Vector2(0, -50), panel.Transform).AddComponent<UiText>();
        var group = new SceneObject("group");
        // With no rectangle on this object, the button and badge below it are placed against the
        // screen's rectangle.
        group.Transform.SetParent(screen.Transform, keepWorldPose: false);
        UiFixture.Rect("button", new Vector2(200, 100), new Vector2(0, 150), group.Transform).AddComponent<UiButton>();
        UiFixture.Rect("badge", new Vector2(40, 40), new Vector2(100, 150), group.Transform).AddComponent<UiImage>();
        host.Scene.Add(screen);
        var other = UiFixture.Rect("other", new Vector2(400, 30), new Vector2(0, 400));
        other.AddComponent<UiSlider>();
        host.Scene.Add(other);
        host.Scene.Add(UiFixture.Rect("spare", new Vector2(100, 100), new Vector2(-150, 0)));
        // A frame runs first, so the tests change a scene that has already been through the host's
        // loop.
        host.Frame(TestHost.Frame);
        return host;
    }

    private static SceneObject Obj(Host host, string path) => host.Scene.Find(path)!;

    /// <summary>What the old per-frame walk gave: every object of the scene, every widget placed from its root.</summary>
    private static List<WidgetView> Walked(Host host)
    {
        var list = new List<WidgetView>();
        // An object's own widgets come before those of its children, and children follow in
        // sibling order, which makes this draw order as well.
        void Walk(SceneObject obj)
        {
            // Returning here drops the whole subtree, so a hidden parent hides its descendants
            // too.
            if (!obj.ActiveInHierarchy) return;
            foreach (var component in obj.Components)
            {
                if (component is not Widget widget || !widget.IsActiveAndEnabled) continue;
                var rect = UiLayout.ScreenRectOf(obj, host.Display.Width, host.Display.Height, out var scale);
                list.Add(new WidgetView(widget, rect, scale));
            }
            foreach (var child in obj.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in host.Scene.Roots) Walk(root);
        return list;
    }

    /// <summary>
    /// The lists are compared element by element, so a missing, extra, misordered or wrongly placed
    /// widget fails the check.
    /// </summary>
    private static void AssertKeptListIsCurrent(Host host)
    {
        var kept = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(kept);
        Assert.Equal(Walked(host), kept);
    }

    /// <summary>
    /// Each string must match a case in the switch of the test below. One without a case would
    /// change nothing and fail at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "a rectangle's field", "a parent's scale", "a widget's scale", "the display's size", "a move to another parent",
        "a move of the plain object above", "siblings reordered", "a rectangle added above", "a rectangle removed",
        "a parent hidden", "a widget disabled", "a widget destroyed", "a widget added", "a root added above the rest",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChange_TheKeptListReadsAsAFreshWalk(string change)
    {
        var host = Build();
        AssertKeptListIsCurrent(host); // kept from here on
        // The service fills a list owned by the caller, so this snapshot stays as it was while the
        // scene changes.
        var before = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(before);

        switch (change)
        {
            // The panel has no widget of its own; the change shows through its title, which moves
            // by (30, 200) because the old offset was (0, -200).
            case "a rectangle's field": Obj(host, "screen/panel").GetComponent<UiRect>()!.Offset = new Vector2(30, 0); break;
            case "a parent's scale": Obj(host, "screen/panel").Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "a widget's scale": Obj(host, "screen/group/button").Transform.LocalScale = new Vector3(2, 2, 1); break;
            // The height of 960 holds the scale at min(1080 / 540, 960 / 960) = 1, so sizes stay
            // and the centred widgets move 270 to the right.
            case "the display's size": host.Display.Width = 1080; break;
            // The offset (100, 150) now counts from the panel's centre, 200 higher than the
            // screen's, so the badge moves up by 200.
            case "a move to another parent": Obj(host, "screen/group/badge").Transform.SetParent(Obj(host, "screen/panel").Transform, keepWorldPose: false); break;
            case "a move of the plain object above": Obj(host, "screen/group").Transform.SetParent(Obj(host, "screen/panel").Transform, keepWorldPose: false); break;
            case "siblings reordered":
                var panel = Obj(host, "screen/panel").Transform;
                // Detaching and attaching again puts the panel behind the group among the screen's
                // children. Rectangles stay the same, and only the order of the list changes.
                panel.SetParent(null, keepWorldPose: false);
                panel.SetParent(Obj(host, "screen").Transform, keepWorldPose: false);
                break;
            case "a rectangle added above":
                // The new rectangle comes between the screen and the group's children, so the
                // button and badge are now placed against it and follow its offset.
                var rect = Obj(host, "screen/group").AddComponent<UiRect>();
                rect.Offset = new Vector2(50, 0);
                break;
            // Without the panel's rectangle the title is placed against the screen: its centre
            // goes from y = 480 - 200 - 50 = 230 to 480 - 50 = 430.
            case "a rectangle removed": host.Scene.DestroyImmediate(Obj(host, "screen/panel").GetComponent<UiRect>()!); break;
            case "a parent hidden": Obj(host, "screen/group").SetActive(false); break;
            case "a widget disabled": Obj(host, "other").GetComponent<UiSlider>()!.Enabled = false; break;
            case "a widget destroyed": host.Scene.DestroyImmediate(Obj(host, "screen/panel/title")); break;
            // The spare object has a rectangle but no widget, so it enters the list only now.
            case "a widget added": Obj(host, "spare").AddComponent<UiText>(); break;
            case "a root added above the rest":
                // The cover is the last root, so it comes last in the list and is drawn over the
                // others.
                var cover = UiFixture.Rect("cover", new Vector2(540, 960));
                cover.AddComponent<UiImage>();
                host.Scene.Add(cover);
                break;
        }

        AssertKeptListIsCurrent(host);
        var after = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(after);
        Assert.NotEqual(before, after); // every change above shows in the list
        // The list must also hold after a frame has run on top of the change, not just when read
        // straight after it.
        host.Frame(TestHost.Frame);
        AssertKeptListIsCurrent(host);
    }

    [Fact]
    public void ARunOfRandomChanges_NeverLeavesTheKeptListBehind()
    {
        var host = Build();
        // A fixed seed repeats the same sequence of changes, so a failing step can be reproduced.
        var random = new Random(8);
        var names = new[] { "screen", "screen/panel", "screen/panel/title", "screen/group", "screen/group/button", "screen/group/badge", "other", "spare" };
        for (var step = 0; step < 400; step++)
        {
            // Objects are looked up again in every step, and paths that do not resolve at that
            // moment are left out.
            var live = names.Select(n => host.Scene.Find(n)).Where(o => o is not null).Cast<SceneObject>().ToList();
            var target = live[random.Next(live.Count)];
            // Cases 2, 3 and 5 have guards. When one fails, the step changes nothing, but the
            // comparison below still runs.
            switch (random.Next(7))
            {
                case 0: target.SetActive(!target.ActiveSelf); break;
                case 1: target.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 1); break;
                case 2 when target.GetComponent<UiRect>() is { } rect: rect.Offset += new Vector2(random.Next(-20, 21), random.Next(-20, 21)); break;
                case 3 when target.GetComponent<Widget>() is { } widget: widget.Enabled = !widget.Enabled; break;
                // The height stays 960, so widths below 540 change the scale as well as the
                // positions, while wider ones only move widgets sideways.
                case 4: host.Display.Width = random.Next(300, 1200); break;
                case 5 when target.Parent is { } parent:
                    // Out and back in: the object moves to the end of its siblings.
                    target.Transform.SetParent(null, keepWorldPose: false);
                    target.Transform.SetParent(parent.Transform, keepWorldPose: false);
                    break;
                case 6: host.Frame(TestHost.Frame); break;
            }
            AssertKeptListIsCurrent(host);
        }
    }

    [Fact]
    public void WidgetsOfARemovedScene_LeaveTheList_AndTheNewScenesComeIn()
    {
        var host = TestHost.Create(
            () => new SceneContent("first", [WithText("first")]),
            () => new SceneContent("second", [WithText("second")]));
        host.LoadSceneNow(0);
        // Collecting here makes the service hold the first scene's widget, which has to be gone
        // after the switch.
        AssertKeptListIsCurrent(host);

        // The second scene is requested here, and the list is read only after a frame has run.
        host.LoadScene(1);
        host.Frame(TestHost.Frame);

        var kept = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(kept);
        Assert.Equal(["second"], kept.Select(v => v.Widget.Name));
        AssertKeptListIsCurrent(host);

        static SceneObject WithText(string name)
        {
            var obj = UiFixture.Rect(name, new Vector2(100, 40));
            obj.AddComponent<UiText>();
            return obj;
        }
    }
}
