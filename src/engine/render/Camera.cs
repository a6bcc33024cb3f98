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
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var ndcX = screenSize.X > 0 ? 2f * screenPoint.X / screenSize.X - 1f : 0f;
        var ndcY = screenSize.Y > 0 ? 1f - 2f * screenPoint.Y / screenSize.Y : 0f;
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (ndcX * OrthographicSize * aspect) + t.Up * (ndcY * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        var halfHeight = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var direction = t.Forward + t.Right * (ndcX * halfHeight * aspect) + t.Up * (ndcY * halfHeight);
        return new Ray(t.Position, Vector3.Normalize(direction));
    }

    /// <summary>The ray through a screen point on the host's display.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ScreenPointToRay(screenPoint, new Vector2(Host.Display.Width, Host.Display.Height));
}
