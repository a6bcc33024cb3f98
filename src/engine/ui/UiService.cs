using System.Numerics;

namespace Foamride.Engine.UI;

/// <summary>
/// The UI pass of the frame: lists the active widgets in draw order with their screen rectangles, finds the
/// widget under the pointer and feeds the pointer to the buttons. One per host, added by the first button.
/// </summary>
public sealed class UiService : IFrameService
{
    private readonly Host host;
    private readonly List<WidgetView> views = new();

    public UiService(Host host) => this.host = host;

    /// <summary>The host's UI service, added on first use.</summary>
    public static UiService Of(Host host) => host.GetOrAddFrameService(static h => new UiService(h));

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every active, enabled widget in draw order (hierarchy
    /// order, depth-first; later ones on top), each with its rectangle on the host's display as it is now.
    /// </summary>
    public void CollectDrawList(List<WidgetView> into)
    {
        into.Clear();
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
    }

    /// <summary>The topmost active widget that takes the pointer at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        CollectDrawList(views);
        return TopmostAt(views, screenPoint);
    }

    public void Advance(GameTime time)
    {
        CollectDrawList(views);
        var input = host.Input;
        var hit = TopmostAt(views, input.Position);
        for (var i = 0; i < views.Count; i++)
        {
            // A click handler earlier in this pass may have hidden or destroyed the rest.
            if (views[i].Widget is UiButton button && button.IsActiveAndEnabled) button.Feed(ReferenceEquals(button, hit), input);
        }
        views.Clear();
    }

    public void OnSceneUnloading() => views.Clear();

    private static Widget? TopmostAt(List<WidgetView> list, Vector2 point)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var view = list[i];
            if (view.Widget.TakesPointer && view.Rect.Contains(point)) return view.Widget;
        }
        return null;
    }

    // Index loops: walking the tree through the read-only list interfaces would allocate an enumerator per object.
    private void Collect(SceneObject obj, List<WidgetView> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || !widget.IsActiveAndEnabled) continue;
            var rect = UiLayout.ScreenRectOf(obj, host.Display.Width, host.Display.Height, out var pixelScale);
            into.Add(new WidgetView(widget, rect, pixelScale));
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).SceneObject, into);
    }
}
