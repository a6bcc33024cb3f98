using System.Numerics;

namespace Foamride.Engine.UI;

/// <summary>
/// The draw list of the active widgets with their screen rectangles, kept from frame to frame. It is built by
/// walking only the objects on the way from the scene's roots to the widgets, and built again when the
/// display's size, the set of widgets or of rectangles, or anything a rectangle depends on has changed: the
/// pose or scale of an object on the way (a transform's version also counts its moves to another parent) or a
/// field of its <see cref="UiRect"/>. Checking that costs a few comparisons per object on the way; the old
/// walk visited the whole scene and placed every widget from its root.
/// </summary>
internal sealed class UiDrawList
{
    private readonly List<WidgetView> views = new();
    private readonly List<Link> links = new();
    private readonly HashSet<SceneObject> onTheWay = new();
    private int builtVersion = -1;
    private int builtWidth, builtHeight;

    /// <summary>The list as it stands now on <paramref name="host"/>'s display, rebuilt first if it is out of date.</summary>
    public List<WidgetView> Current(Host host, IReadOnlyList<Widget> widgets, int version)
    {
        if (!IsCurrent(host.Display, version)) Build(host, widgets, version);
        return views;
    }

    public void Clear()
    {
        views.Clear();
        links.Clear();
        onTheWay.Clear();
        builtVersion = -1;
    }

    private bool IsCurrent(Platform.Display display, int version)
    {
        if (version != builtVersion || display.Width != builtWidth || display.Height != builtHeight) return false;
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Transform.Version != link.Version) return false;
            if (link.Rect is { } rect && !link.Values.Equals(RectValues.Of(rect))) return false;
        }
        return true;
    }

    private void Build(Host host, IReadOnlyList<Widget> widgets, int version)
    {
        views.Clear();
        links.Clear();
        onTheWay.Clear();
        for (var i = 0; i < widgets.Count; i++)
        {
            // Up to the root, or to the first object another widget already marked.
            for (var o = widgets[i].SceneObject; o is not null && onTheWay.Add(o); o = o.Parent) { }
        }
        var root = UiLayout.Root(host.Display.Width, host.Display.Height);
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (onTheWay.Contains(roots[i])) Visit(roots[i], root);
        onTheWay.Clear();
        builtVersion = version;
        builtWidth = host.Display.Width;
        builtHeight = host.Display.Height;
    }

    // Depth-first in hierarchy order, each object's widgets in component order: the draw order. Index loops:
    // the read-only list interfaces would allocate an enumerator per object.
    private void Visit(SceneObject obj, UiLayout.Canvas outer)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UiRect>();
        var canvas = rect is null ? outer : UiLayout.Inside(outer, obj, rect);
        links.Add(new Link(obj.Transform, obj.Transform.Version, rect, rect is null ? default : RectValues.Of(rect)));
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || !widget.IsActiveAndEnabled) continue;
            var screen = UiLayout.OnScreen(canvas, out var pixelScale);
            views.Add(new WidgetView(widget, screen, pixelScale));
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (onTheWay.Contains(child)) Visit(child, canvas);
        }
    }

    /// <summary>An object on the way to a widget, as it was when the list was built.</summary>
    private readonly record struct Link(Transform Transform, int Version, UiRect? Rect, RectValues Values);

    /// <summary>The layout fields of a rectangle (compared with Equals, so a NaN field reads as unchanged).</summary>
    private readonly record struct RectValues(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size)
    {
        public static RectValues Of(UiRect rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Offset, rect.Size);
    }
}
