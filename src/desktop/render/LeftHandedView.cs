using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>
/// Shows the left-handed world the right way round. raylib's camera looking down +Z puts +X on the left,
/// so the projection mirrors eye-space X; world data stays in engine coordinates. The mirror turns front
/// faces clockwise, hence front-face culling inside the 3D pass and back-face culling again after it.
/// Anything raylib derives from the <see cref="Camera3D"/> by itself (world-to-screen, billboards) sees the
/// unmirrored picture.
/// </summary>
internal static class LeftHandedView
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    public static Camera3D ToRaylib(in CameraView v) => new(
        v.Position, v.Position + v.Forward, v.Up,
        v.Orthographic ? 2 * v.OrthographicSize : v.FieldOfView,
        v.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);

    public static void Begin(in CameraView view)
    {
        // Clip planes apply at the next BeginMode3D.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(ToRaylib(view));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
    }

    public static void End()
    {
        // EndMode3D flushes rlgl's batch while front culling is still on; 2D shapes need back culling.
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>A world point's pixel on a screen of the given size, through the mirrored view; Z is the distance along the view.</summary>
    public static Vector3 WorldToScreen(in CameraView v, Vector3 world, Vector2 screen)
    {
        var d = world - v.Position;
        var z = Vector3.Dot(d, v.Forward);
        var x = Vector3.Dot(d, v.Right);
        var y = Vector3.Dot(d, v.Up);
        var halfH = v.Orthographic ? v.OrthographicSize : z * MathF.Tan(v.FieldOfView * 0.5f * Engine.Mathx.Deg2Rad);
        if (halfH <= 0) return new Vector3(float.NaN, float.NaN, z);
        var nx = x / (halfH * v.Aspect);
        var ny = y / halfH;
        return new Vector3((nx + 1) * 0.5f * screen.X, (1 - ny) * 0.5f * screen.Y, z);
    }
}
