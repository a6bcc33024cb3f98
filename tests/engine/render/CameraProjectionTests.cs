/*
 * Checks that a camera's WorldToScreenPoint and ScreenPointToRay undo each other, in perspective
 * and orthographic views. A world point is projected to the screen and a ray is sent back through
 * that spot, which must pass within a thousandth of a unit of the point.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Engine.Tests.Render;

public class CameraProjectionTests
{
    private static Camera CameraAt(Vector3 position, Vector3 angles, bool orthographic)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Euler.ToQuaternion(angles);
        var camera = new Camera { FieldOfView = 60f, Orthographic = orthographic, OrthographicSize = 6f };
        obj.AddComponent(camera);
        return camera;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 8f)]
    [InlineData(false, 3.5f, 0f, 8f)]
    [InlineData(false, -3.9f, 0f, 3f)]
    [InlineData(false, 1f, 0.5f, 40f)]
    [InlineData(true, 2f, 0f, 10f)]
    [InlineData(true, -3f, 1f, 4f)]
    public void TheRayThroughTheScreenPointOfAWorldPoint_PassesThroughIt(bool orthographic, float x, float y, float z)
    {
        // Behind and above the origin, looking down and a little to the side.
        var camera = CameraAt(new Vector3(0.4f, 3.1f, -5f), new Vector3(18f, 6f, 0f), orthographic);
        // Width and height differ, so an aspect ratio left out or swapped in just one of the two
        // directions shows as a miss.
        var size = new Vector2(540f, 960f);
        var point = new Vector3(x, y, z);

        Assert.True(camera.WorldToScreenPoint(point, size, out var screen));

        var ray = camera.ScreenPointToRay(screen, size);
        // The dot product is the distance to the spot on the ray nearest the point only if
        // Direction has length 1.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f, $"the ray misses the point by {Vector3.Distance(ray.GetPoint(along), point)}");
    }

    [Fact]
    public void APointBehindTheCamera_HasNoScreenPoint()
    {
        var camera = CameraAt(new Vector3(0f, 3f, -5f), Vector3.Zero, orthographic: false);

        // The camera stands at z = -5 facing +Z, so the point lies three units behind it. Dividing
        // by that negative depth would give a mirrored position that looks valid.
        Assert.False(camera.WorldToScreenPoint(new Vector3(0f, 0f, -8f), new Vector2(540f, 960f), out _));
    }
}
