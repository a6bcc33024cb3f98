using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// The inverse of <see cref="Camera.ScreenPointToRay(Vector2, Vector2)"/>: where a world point shows on a screen of
/// a given size (pixels, origin top-left), so that the ray through that screen point passes through the point.
/// </summary>
public static class ScreenProjection
{
    /// <summary>
    /// The screen point of <paramref name="world"/>; false when the point is not in front of the camera (the
    /// screen point is then meaningless). A point in front but outside the view gives a point off the screen.
    /// </summary>
    public static bool WorldToScreenPoint(Camera camera, Vector3 world, Vector2 screenSize, out Vector2 screenPoint)
    {
        var t = camera.Transform;
        var relative = world - t.Position;
        var depth = Vector3.Dot(relative, t.Forward);
        var across = Vector3.Dot(relative, t.Right);
        var up = Vector3.Dot(relative, t.Up);
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float ndcX, ndcY;
        if (camera.Orthographic)
        {
            ndcX = across / (camera.OrthographicSize * aspect);
            ndcY = up / camera.OrthographicSize;
        }
        else
        {
            if (depth <= 1e-4f)
            {
                screenPoint = default;
                return false;
            }
            var halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
            ndcX = across / (depth * halfHeight * aspect);
            ndcY = up / (depth * halfHeight);
        }
        screenPoint = new Vector2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
        return float.IsFinite(screenPoint.X) && float.IsFinite(screenPoint.Y);
    }
}
