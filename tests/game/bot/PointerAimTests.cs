namespace Foamride.Game.Tests.Bot;

/// <summary>Where the bot touches the screen for a wanted x, checked with the ray the game casts from the pointer.</summary>
public class PointerAimTests
{
    /// <summary>A camera where the game's sits behind the chair at the origin, and steering surface from the given boxes (x from, x to, z from, z to).</summary>
    private static (Host Host, Camera Camera) Scene(params (float X0, float X1, float Z0, float Z1)[] roads)
    {
        Camera camera = null!;
        var host = TestHost.Create(() =>
        {
            var roots = new List<SceneObject>();
            var cameraObject = new SceneObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0f, 3.1f, -5f);
            cameraObject.Transform.Rotation = Euler.ToQuaternion(18f, 0f, 0f);
            camera = new Camera { FieldOfView = 60f };
            cameraObject.AddComponent(camera);
            roots.Add(cameraObject);
            foreach (var (x0, x1, z0, z1) in roads)
            {
                var road = new SceneObject("Road") { Layer = 6 };
                road.Transform.Position = new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f);
                road.AddComponent(new BoxCollider { Size = new Vector3(x1 - x0, 1f, z1 - z0) });
                roots.Add(road);
            }
            // Something on another layer in front of the road takes no part in steering.
            var sign = new SceneObject("Sign") { Layer = 0 };
            sign.Transform.Position = new Vector3(0f, 1.5f, 3f);
            sign.AddComponent(new BoxCollider { Size = new Vector3(8f, 1f, 0.2f) });
            roots.Add(sign);
            return new SceneContent("aim", roots);
        });
        host.LoadSceneNow(0);
        host.Frame(TestHost.Frame);
        return (host, camera);
    }

    private static float Steered(Host host, Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        Assert.True(host.Physics.RayCast(ray.Origin, ray.Direction, 50f, out var hit, 1 << 6));
        return hit.Point.X;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-3.9f)]
    public void AWantedXOnTheRoad_IsTouchedWhereTheGamesRayLandsOnIt(float wanted)
    {
        var (host, camera) = Scene((-4f, 4f, -10f, 200f));

        Assert.True(PointerAim.Aim(host, camera, new Vector3(0f, 0.1f, 0f), wanted, out var screen, out var steered));

        Assert.Equal(wanted, steered, 0.05f);
        Assert.Equal(steered, Steered(host, camera, screen), 0.01f);
    }

    [Fact]
    public void AWantedXPastTheEdgeOfANarrowedRoad_IsTouchedAtTheEdgeOfWhatThereIs()
    {
        // The road is 3 wide from just behind the chair to well ahead: there is nothing to touch at x = 3.
        var (host, camera) = Scene((-1.5f, 1.5f, -10f, 60f));

        Assert.True(PointerAim.Aim(host, camera, new Vector3(0f, 0.1f, 0f), 3f, out var screen, out var steered));

        Assert.InRange(steered, 1f, 1.5f);
        Assert.Equal(steered, Steered(host, camera, screen), 0.01f);
    }

    [Fact]
    public void WithNoRoadAhead_ThereIsNothingToTouch()
    {
        var (host, camera) = Scene((-4f, 4f, -10f, -2f));

        Assert.False(PointerAim.Aim(host, camera, new Vector3(0f, 0.1f, 0f), 1f, out _, out _));
    }
}
