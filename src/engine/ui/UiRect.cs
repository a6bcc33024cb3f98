using System.Numerics;

namespace Foamride.Engine.UI;

/// <summary>
/// Where a UI object sits, in reference pixels of the 540 x 960 canvas (origin top-left, y down), relative
/// to the rectangle of its nearest ancestor that has a <see cref="UiRect"/> (or to the whole canvas).
/// An object without one covers its parent's rectangle. The object's local scale (x, y) scales the
/// rectangle and everything under it about its pivot, so scale tweens work on UI too.
/// </summary>
public sealed class UiRect : Component, ICreateCallback, IDestroyCallback
{
    /// <summary>Top-left corner of the anchor region, as fractions of the parent rectangle: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Bottom-right corner of the anchor region. Equal to <see cref="AnchorMin"/> anchors to a point.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The rectangle's own point (fractions of its size) that is placed on the anchor point plus <see cref="Offset"/>.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Reference pixels from the anchor point (the anchor region at the pivot's fractions) to the pivot.</summary>
    public Vector2 Offset;

    /// <summary>
    /// Reference pixels added to the anchor region's size: the whole size when anchored to a point, a margin
    /// (negative shrinks) when stretched between anchors.
    /// </summary>
    public Vector2 Size = new(100f, 100f);

    // The UI keeps its rectangles between frames: a rectangle that comes or goes changes the layout below it.
    void ICreateCallback.OnCreate() => UiService.Of(Host).RectanglesChanged();

    void IDestroyCallback.OnDestroyed()
    {
        if (SceneObject.Scene is { } scene) UiService.Of(scene.Host).RectanglesChanged();
    }

    /// <summary>Places this rectangle inside <paramref name="parentMin"/>/<paramref name="parentSize"/> (canvas units); returns its top-left corner and size.</summary>
    internal (Vector2 Min, Vector2 Size) Place(Vector2 parentMin, Vector2 parentSize)
    {
        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        var size = anchorMax - anchorMin + Size;
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot);
        return (anchorPoint + Offset - size * Pivot, size);
    }
}
