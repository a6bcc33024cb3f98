using System.Numerics;

namespace Foamride.Engine.Render;

/// <summary>A ray in world space; <see cref="Direction"/> is unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera looking along its object's +Z with +Y up (left-handed: +X shows on the right).
/// The field of view is vertical, in degrees; the orthographic size is half the view's height in world units.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color BackgroundColor = new(0.53f, 0.78f, 0.95f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public int Depth;

    /// <summary>The first active camera of the scene, the one the window shows.</summary>
    public static Camera? MainOf(Scene scene) => scene.FindFirst<Camera>();

    /// <summary>The ray from the camera through a screen point (pixels, origin top-left) on a screen of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var aspect = Aspect(screenSize);
        var ndcX = screenSize.X > 0 ? 2f * screenPoint.X / screenSize.X - 1f : 0f;
        var ndcY = screenSize.Y > 0 ? 1f - 2f * screenPoint.Y / screenSize.Y : 0f;
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (ndcX * OrthographicSize * aspect) + t.Up * (ndcY * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        var halfHeight = HalfHeightAtUnitDepth(FieldOfView);
        var direction = t.Forward + t.Right * (ndcX * halfHeight * aspect) + t.Up * (ndcY * halfHeight);
        return new Ray(t.Position, Vector3.Normalize(direction));
    }

    /// <summary>
    /// The inverse of <see cref="ScreenPointToRay(Vector2, Vector2)"/>: where <paramref name="world"/> shows on a
    /// screen of the given size, so that the ray through that point passes through it. False when the point is
    /// not in front of a perspective camera (the screen point is then meaningless); a point in front but
    /// outside the view gives a point off the screen.
    /// </summary>
    public bool WorldToScreenPoint(Vector3 world, Vector2 screenSize, out Vector2 screenPoint)
    {
        var t = Transform;
        var relative = world - t.Position;
        var depth = Vector3.Dot(relative, t.Forward);
        var across = Vector3.Dot(relative, t.Right);
        var up = Vector3.Dot(relative, t.Up);
        var aspect = Aspect(screenSize);
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = across / (OrthographicSize * aspect);
            ndcY = up / OrthographicSize;
        }
        else
        {
            if (depth <= 1e-4f)
            {
                screenPoint = default;
                return false;
            }
            var halfHeight = HalfHeightAtUnitDepth(FieldOfView);
            ndcX = across / (depth * halfHeight * aspect);
            ndcY = up / (depth * halfHeight);
        }
        screenPoint = new Vector2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
        return float.IsFinite(screenPoint.X) && float.IsFinite(screenPoint.Y);
    }

    /// <summary>The ray through a screen point on the host's display.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ScreenPointToRay(screenPoint, new Vector2(Host.Display.Width, Host.Display.Height));

    /// <summary>Half the view's height one unit in front of a perspective camera: the tangent of half its field of view (degrees).</summary>
    public static float HalfHeightAtUnitDepth(float fieldOfView) => MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>Width over height; 1 for a screen of no height.</summary>
    private static float Aspect(Vector2 screenSize) => screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
}
