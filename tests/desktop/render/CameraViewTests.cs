/*
 * Checks CameraView and LeftHandedView against independent answers: the engine camera's screen
 * rays, raylib's projection and angles worked out by hand. Each test poses a camera with
 * MakeCamera, takes a view of it with CameraView.Of for a given aspect ratio, and compares what
 * that view sees or where it draws a point. Perspective and orthographic cameras mostly share one
 * test body, with a flag choosing between them. The aspect ratio given to the view must match the
 * screen size given to the rays, or the pixels would not agree.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Render;

public class CameraViewTests
{
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// Both projections' settings are filled in, whichever the flag selects. The expected values
    /// below rest on these numbers: a half field of 30 degrees and clip planes at 0.3 and 100.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60;
        camera.OrthographicSize = 5;
        camera.NearClip = 0.3f;
        camera.FarClip = 100;
        return camera;
    }

    /// <summary>
    /// The unseen rows each break one limit: a pixel beyond an edge of the 540 x 960 screen, or a
    /// distance of 0.1 or 101 outside the clip planes.
    /// </summary>
    public static TheoryData<bool, float, float, float, bool> Pixels => new()
    {
        // orthographic, pixel x, pixel y, distance along the ray, seen
        { false, 270, 480, 10, true },
        { false, 2, 3, 50, true },
        { false, 538, 958, 99, true },
        { false, -20, 480, 10, false },
        { false, 270, 1000, 30, false },
        { false, 270, 480, 0.1f, false },
        { false, 270, 480, 101, false },
        { true, 1, 959, 20, true },
        { true, 560, 480, 20, false },
        { true, 270, -30, 20, false },
    };

    /// <summary>Points on the engine's own screen rays are seen exactly when their pixel is on screen and they lie between the clip planes.</summary>
    [Theory]
    [MemberData(nameof(Pixels))]
    public void CanSee_AgreesWithTheEnginesScreenRays(bool orthographic, float px, float py, float distance, bool seen)
    {
        var camera = MakeCamera(orthographic, new Vector3(1, 2, -3), new Vector3(15, 30, 0));
        var view = CameraView.Of(camera, Screen.X / Screen.Y);
        var ray = camera.ScreenPointToRay(new Vector2(px, py), Screen);
        // Clip planes measure depth along Forward, but a perspective ray leans away from it, so
        // the depth is divided by the cosine between them: at a cosine of 0.5, depth 10 needs a
        // ray length of 20. Orthographic rays run parallel to Forward and need no such step.
        var point = orthographic ? ray.Origin + ray.Direction * distance : ray.GetPoint(distance / Vector3.Dot(ray.Direction, view.Forward));
        Assert.Equal(seen, view.CanSee(point, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Viewer_IsTheEye_OrTheWayBackToAnOrthographicCamera(bool orthographic)
    {
        // A face turned to the viewer has the viewer on its outer side: dot(plane, viewer) > 0 for plane (n, -n.p).
        var camera = MakeCamera(orthographic, new Vector3(1, 2, -3), new Vector3(15, 30, 0));
        var view = CameraView.Of(camera, 1f);
        var centre = view.Position + view.Forward * 20;
        // With n = -Forward, the plane's last term -n.p becomes Forward.centre. For a perspective
        // eye 20 units from the centre the dot product is then 20.
        var towardCamera = new Vector4(-view.Forward, Vector3.Dot(view.Forward, centre));
        var awayFromCamera = -towardCamera;
        Assert.True(Vector4.Dot(towardCamera, view.Viewer) > 0);
        Assert.True(Vector4.Dot(awayFromCamera, view.Viewer) < 0);
        // W = 1 makes the viewer a point; W = 0 makes it a direction, so the plane's offset drops
        // out of the dot product.
        Assert.Equal(orthographic ? 0 : 1, view.Viewer.W);
    }

    [Fact]
    public void CanSee_CountsASphereThatReachesIntoTheView()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var view = CameraView.Of(camera, 1f);
        // Half the horizontal field is 30 degrees: at z = 10 the edge is at x = 5.77.
        Assert.False(view.CanSee(new Vector3(7, 0, 10), 1));
        // The centre lies 7 cos 30 - 10 sin 30 = 1.06 outside the side plane, so a radius of 1
        // misses the view and 1.2 reaches in.
        Assert.True(view.CanSee(new Vector3(7, 0, 10), 1.2f));
        // Behind the eye, but the sphere extends to z = 0.5, past the near plane at 0.3; the next
        // one ends at z = -1.
        Assert.True(view.CanSee(new Vector3(0, 0, -0.5f), 1f));
        Assert.False(view.CanSee(new Vector3(0, 0, -2f), 1f));
    }

    [Theory]
    [InlineData(false, 100, 200)]
    [InlineData(false, 500, 900)]
    [InlineData(true, 30, 700)]
    public void WorldToScreen_IsTheInverseOfTheScreenRay(bool orthographic, float px, float py)
    {
        var camera = MakeCamera(orthographic, new Vector3(-2, 5, 1), new Vector3(25, -40, 0));
        var view = CameraView.Of(camera, Screen.X / Screen.Y);
        // The length 12 is arbitrary: points along one ray share a pixel, so no depth conversion
        // is needed.
        var point = camera.ScreenPointToRay(new Vector2(px, py), Screen).GetPoint(12);
        var pixel = LeftHandedView.WorldToScreen(view, point, Screen);
        Assert.Equal(px, pixel.X, 2);
        Assert.Equal(py, pixel.Y, 2);
    }

    /// <summary>raylib projects the unmirrored picture: the mirrored view's pixel is its pixel flipped left to right.</summary>
    [Theory]
    [InlineData(false, 3, 1, 9)]
    [InlineData(false, -4, -2, 15)]
    [InlineData(true, 2, 3, 6)]
    public void WorldToScreen_IsRaylibsProjectionMirrored(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic, new Vector3(0.5f, 1, -2), new Vector3(10, 20, 0));
        var view = CameraView.Of(camera, Screen.X / Screen.Y);
        var ours = LeftHandedView.WorldToScreen(view, new Vector3(x, y, z), Screen);
        var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(new Vector3(x, y, z), LeftHandedView.ToRaylib(view), (int)Screen.X, (int)Screen.Y);
        // Only X is flipped, across the 540 pixel width: raylib's 100 must be our 440.
        Assert.Equal(Screen.X - theirs.X, ours.X, 1);
        Assert.Equal(theirs.Y, ours.Y, 1);
    }

    /// <summary>
    /// 831.384 is 480 / tan 30 and 0.36397 is tan 20, so the horizon moves about 302.6 rows from
    /// the middle. Rows count downwards: pitching up 20 degrees puts it near row 783, pitching down
    /// near 177.
    /// </summary>
    [Theory]
    [InlineData(0, 480)]
    [InlineData(-20, 480 - 831.384f * 0.36397f)]
    [InlineData(20, 480 + 831.384f * 0.36397f)]
    public void HorizonRow_FollowsThePitch(float pitchUp, float expectedRow)
    {
        // Vertical half field 30 degrees: tan(20)/tan(30) of half the screen height per 20 degrees of pitch.
        var camera = MakeCamera(false, Vector3.Zero, new Vector3(-pitchUp, 0, 0));
        var view = CameraView.Of(camera, Screen.X / Screen.Y);
        Assert.Equal(expectedRow, view.HorizonRow(Screen.Y), 0);
    }
}
