using System.Numerics;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Render;

/// <summary>
/// A camera's pose and lens for one frame, with the cheap visibility test the renderer runs for every
/// object before it spends vertices on it. Engine coordinates throughout (left-handed, +X right).
/// </summary>
internal readonly struct CameraView
{
    private readonly float tanHalfY;
    private readonly float tanHalfX;

    public CameraView(Vector3 position, Quaternion rotation, bool orthographic, float fieldOfView, float orthographicSize,
        float near, float far, float aspect)
    {
        Position = position;
        Rotation = rotation;
        Orthographic = orthographic;
        FieldOfView = fieldOfView;
        OrthographicSize = orthographicSize;
        Near = near;
        Far = far;
        Aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        tanHalfY = Camera.HalfHeightAtUnitDepth(Math.Clamp(fieldOfView, 0.1f, 179f));
        tanHalfX = tanHalfY * Aspect;
    }

    public static CameraView Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var near = MathF.Max(camera.NearClip, 0.001f);
        var far = MathF.Max(camera.FarClip, near + 0.01f);
        return new CameraView(t.Position, t.Rotation, camera.Orthographic, camera.FieldOfView, camera.OrthographicSize, near, far, aspect);
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public bool Orthographic { get; }
    public float FieldOfView { get; }
    public float OrthographicSize { get; }
    public float Near { get; }
    public float Far { get; }
    public float Aspect { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    /// <summary>
    /// Where the faces the camera sees are turned, as a homogeneous point: the eye (w = 1) for a perspective
    /// camera, the direction back toward the camera (w = 0) for an orthographic one.
    /// </summary>
    public Vector4 Viewer => Orthographic ? new Vector4(-Forward, 0) : new Vector4(Position, 1);

    /// <summary>False only when a sphere lies wholly outside the view volume; a sphere on the edge counts as seen.</summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        var d = centre - Position;
        var z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return false;
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            return MathF.Abs(y) <= halfH + radius && MathF.Abs(x) <= halfH * Aspect + radius;
        }
        // Distance of the centre outside a side plane through the eye: (|x| - z tan) cos = (|x| - z tan) / sqrt(1 + tan²).
        return (MathF.Abs(y) - z * tanHalfY) <= radius * MathF.Sqrt(1 + tanHalfY * tanHalfY)
            && (MathF.Abs(x) - z * tanHalfX) <= radius * MathF.Sqrt(1 + tanHalfX * tanHalfX);
    }

    /// <summary>
    /// Screen row (pixels from the top) where the world's horizon shows, for a sky gradient; may lie off
    /// screen. Only the camera's pitch matters.
    /// </summary>
    public float HorizonRow(float screenHeight)
    {
        // Up component of forward is sin(pitch): the horizon sits tan(pitch) above the centre in view units.
        var sinPitch = Math.Clamp(Forward.Y, -0.999f, 0.999f);
        var cosPitch = MathF.Sqrt(1 - sinPitch * sinPitch);
        if (Orthographic) return screenHeight * 0.5f;
        var offset = sinPitch / cosPitch / tanHalfY;
        return screenHeight * 0.5f * (1 + offset);
    }
}
