using System.Numerics;

namespace Foamride.Engine.UI;

/// <summary>
/// The UI pass of the frame: lists the active widgets in draw order with their screen rectangles, finds the
/// widget under the pointer and feeds the pointer to the buttons. Widgets sign in and out here as they become
/// active and enabled or stop being so, and the list is kept until something it depends on changes
/// (<see cref="UiDrawList"/>). One per host, added by the first widget or rectangle.
/// </summary>
public sealed class UiService : IFrameService
{
    private readonly Host host;
    private readonly List<Widget> widgets = new();
    private readonly UiDrawList drawList = new();
    private readonly List<WidgetView> feeding = new();
    private int version;

    public UiService(Host host)
    {
        this.host = host;
        host.Input.IsOverUi = point => HitTest(point) is not null;
    }

    /// <summary>The host's UI service, added on first use.</summary>
    public static UiService Of(Host host) => host.GetOrAddFrameService(static h => new UiService(h));

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every active, enabled widget in draw order (hierarchy
    /// order, depth-first; later ones on top), each with its rectangle on the host's display as it is now.
    /// </summary>
    public void CollectDrawList(List<WidgetView> into)
    {
        into.Clear();
        into.AddRange(Views);
    }

    /// <summary>The topmost active widget that takes the pointer at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint) => TopmostAt(Views, screenPoint);

    public void Advance(GameTime time)
    {
        // Over a copy: a click handler may change the UI, and with it the kept list.
        CollectDrawList(feeding);
        var input = host.Input;
        var hit = TopmostAt(feeding, input.Position);
        for (var i = 0; i < feeding.Count; i++)
        {
            // A click handler earlier in this pass may have hidden or destroyed the rest.
            if (feeding[i].Widget is UiButton button && button.IsActiveAndEnabled) button.Feed(ReferenceEquals(button, hit), input);
        }
        feeding.Clear();
    }

    public void OnSceneUnloading()
    {
        feeding.Clear();
        drawList.Clear();
    }

    private List<WidgetView> Views => drawList.Current(host, widgets, version);

    /// <summary>A widget became active and enabled.</summary>
    internal void SignIn(Widget widget)
    {
        if (widget.SignedIn) return;
        widget.SignedIn = true;
        widgets.Add(widget);
        version++;
    }

    /// <summary>A widget stopped being active and enabled (hidden, disabled or destroyed).</summary>
    internal void SignOut(Widget widget)
    {
        if (!widget.SignedIn) return;
        widget.SignedIn = false;
        widgets.Remove(widget);
        version++;
    }

    /// <summary>A rectangle came or went: the layout of what is below it may differ.</summary>
    internal void RectanglesChanged() => version++;

    private static Widget? TopmostAt(List<WidgetView> list, Vector2 point)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var view = list[i];
            if (view.Widget.TakesPointer && view.Rect.Contains(point)) return view.Widget;
        }
        return null;
    }
}
