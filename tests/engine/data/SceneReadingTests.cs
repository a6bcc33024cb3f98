using System.Numerics;
using Foamride.Engine.Data;
using Foamride.Engine.Render;

namespace Foamride.Engine.Tests.Data;

public class SceneReadingTests
{
    [Fact]
    public void SimpleScene_LoadsThroughTheHost_WithPosesAndFields()
    {
        var host = new Host(new HostOptions { ThrowCallbackErrors = true })
        {
            Scenes = new SceneRegistry(Fixtures.Library(), ["scenes/simple.scene.json"]),
        };
        host.LoadSceneNow(0);

        Assert.Equal("simple", host.Scene.Name);
        var camera = host.Scene.FindFirst<Camera>()!;
        Assert.Equal(50f, camera.FieldOfView);
        Assert.Equal(new Vector3(0, 2, -6), camera.Transform.Position);
        Assert.Equal(10f, camera.Transform.EulerAngles.X, 3);
        var ball = host.Scene.Find("Ball")!;
        Assert.Equal(6, ball.Layer);
        Assert.Equal(new Color(1, 0.5f, 0, 1), ball.GetComponent<MeshRenderer>()!.MainColor);
        Assert.Equal(Primitive.Sphere, ball.GetComponent<MeshRenderer>()!.Primitive);
    }
}
