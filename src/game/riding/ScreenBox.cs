using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Where a world box shows on the screen: the pixel rectangle that holds its corners (origin top-left) and
/// how far its centre lies in front of the camera. A box that reaches behind the camera is taken to cover
/// the whole screen: it is around the camera, or about to be.
/// </summary>
public readonly record struct ScreenBox(Vector2 Min, Vector2 Max, float Depth, bool Seen)
{
    public static ScreenBox Of(Camera camera, in Bounds bounds, Vector2 screenSize)
    {
        var t = camera.Transform;
        var depth = Vector3.Dot(bounds.Centre - t.Position, t.Forward);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            if (!camera.WorldToScreenPoint(bounds.Corner(i), screenSize, out var p))
            {
                return new ScreenBox(Vector2.Zero, screenSize, depth, ReachAhead(camera, bounds) > 0f);
            }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var seen = max.X > 0 && max.Y > 0 && min.X < screenSize.X && min.Y < screenSize.Y;
        return new ScreenBox(min, max, depth, seen);
    }

    /// <summary>How far the farthest point of the box lies in front of the camera; not above 0 when it is all behind.</summary>
    public static float ReachAhead(Camera camera, in Bounds bounds)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        return Vector3.Dot(bounds.Centre - t.Position, forward) + Vector3.Dot(bounds.Half, Vector3.Abs(forward));
    }

    /// <summary>The rectangle that holds both; the nearer depth.</summary>
    public ScreenBox Union(in ScreenBox other) =>
        new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max), MathF.Min(Depth, other.Depth), Seen || other.Seen);

    public bool Overlaps(in ScreenBox other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    /// <summary>The share of the screen the rectangle covers, the part off the screen left out.</summary>
    public float Share(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return 0f;
        var w = MathF.Min(Max.X, screenSize.X) - MathF.Max(Min.X, 0f);
        var h = MathF.Min(Max.Y, screenSize.Y) - MathF.Max(Min.Y, 0f);
        return w <= 0 || h <= 0 ? 0f : w * h / (screenSize.X * screenSize.Y);
    }
}
