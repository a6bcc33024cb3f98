using System.Numerics;
using Foamride.Engine.Platform;

namespace Foamride.Engine.UI;

/// <summary>
/// Maps the reference canvas to the window. Scale rule: the smaller of width / 540 and height / 960, so the
/// whole 540 x 960 layout always fits. The canvas is then the window measured in reference units, at least
/// 540 x 960: a wider window adds room at the sides, a narrower (taller) one adds room at top and bottom,
/// and anchors decide who moves into it (centred widgets stay centred, corner widgets stay in their corner).
/// </summary>
public static class UiLayout
{
    /// <summary>Screen pixels per reference pixel; 0 for an empty (minimised) window.</summary>
    public static float ScaleFor(int width, int height) =>
        width <= 0 || height <= 0 ? 0f : MathF.Min(width / (float)Display.ReferenceWidth, height / (float)Display.ReferenceHeight);

    public static float ScaleFor(Display display) => ScaleFor(display.Width, display.Height);

    /// <summary>The window's size in reference units.</summary>
    public static Vector2 CanvasSize(int width, int height)
    {
        var scale = ScaleFor(width, height);
        return scale > 0 ? new Vector2(width / scale, height / scale) : new Vector2(Display.ReferenceWidth, Display.ReferenceHeight);
    }

    /// <summary>The object's rectangle in screen pixels on the given display.</summary>
    public static ScreenRect ScreenRectOf(SceneObject obj, Display display) => ScreenRectOf(obj, display.Width, display.Height, out _);

    /// <summary>
    /// The object's rectangle in screen pixels on a window of the given size; <paramref name="pixelScale"/> is
    /// the screen pixels per reference pixel there, its and its ancestors' scale included (for font sizes).
    /// </summary>
    public static ScreenRect ScreenRectOf(SceneObject obj, int width, int height, out float pixelScale) =>
        OnScreen(Resolve(obj, Root(width, height)), out pixelScale);

    /// <summary>The whole window as the outermost layout space.</summary>
    internal static Canvas Root(int width, int height)
    {
        var scale = ScaleFor(width, height);
        return new Canvas(Vector2.Zero, CanvasSize(width, height), new Affine(new Vector2(scale), Vector2.Zero));
    }

    /// <summary>The rectangle of an object with <paramref name="rect"/> inside <paramref name="outer"/>, the layout space of its nearest ancestor with one.</summary>
    internal static Canvas Inside(Canvas outer, SceneObject obj, UiRect rect)
    {
        var (min, size) = rect.Place(outer.Min, outer.Size);
        var scale = new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        var pivot = min + size * rect.Pivot;
        // Scaling about the pivot: p -> pivot + (p - pivot) * scale.
        var own = new Affine(scale, pivot * (Vector2.One - scale));
        return new Canvas(min, size, outer.ToScreen.Then(own));
    }

    /// <summary>A layout space's rectangle in screen pixels, and the screen pixels per reference pixel there.</summary>
    internal static ScreenRect OnScreen(Canvas placed, out float pixelScale)
    {
        pixelScale = MathF.Abs(placed.ToScreen.Scale.Y);
        return ScreenRect.FromCorners(placed.ToScreen.Apply(placed.Min), placed.ToScreen.Apply(placed.Min + placed.Size));
    }

    /// <summary>The object's unscaled rectangle in its parent's layout space, and the map from that space to the screen.</summary>
    private static Canvas Resolve(SceneObject obj, Canvas root)
    {
        var parent = obj.Parent;
        while (parent is not null && parent.GetComponent<UiRect>() is null) parent = parent.Parent;
        var outer = parent is null ? root : Resolve(parent, root);
        var rect = obj.GetComponent<UiRect>();
        return rect is null ? outer : Inside(outer, obj, rect);
    }

    /// <summary>A layout space: a rectangle in reference units and the map from those units to screen pixels.</summary>
    internal readonly record struct Canvas(Vector2 Min, Vector2 Size, Affine ToScreen);

    /// <summary>p -> p * Scale + Offset, per axis.</summary>
    internal readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        /// <summary>This map applied after <paramref name="inner"/>.</summary>
        public Affine Then(Affine inner) => new(Scale * inner.Scale, Scale * inner.Offset + Offset);
    }
}
