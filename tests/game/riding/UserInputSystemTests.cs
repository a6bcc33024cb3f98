namespace Foamride.Game.Tests.Riding;

public class UserInputSystemTests
{
    /// <summary>Right of the screen's centre and below it: the camera looks down onto the road there.</summary>
    private static readonly Vector2 OverTheRoad = new(400f, 700f);

    /// <summary>The top edge: the ray rises above the horizon.</summary>
    private static readonly Vector2 OverTheSky = new(270f, 0f);

    private static RidingRun Start(Action<RidingScene>? course = null)
    {
        var scene = new RidingScene();
        scene.Road();
        course?.Invoke(scene);
        scene.System<UserInputSystem>();
        return new RidingRun(scene);
    }

    /// <summary>Where the camera's ray through the point meets the road's plane (y = 0), found without the physics.</summary>
    private static float RoadXUnder(RidingRun run, Vector2 screenPoint)
    {
        var ray = run.Host.Scene.FindFirst<Engine.Render.Camera>()!.ScreenPointToRay(screenPoint);
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y).X;
    }

    [Fact]
    public void HeldOverTheRoad_AcceleratesAndSteersToThePointUnderThePointer()
    {
        var run = Start();
        run.Pointer.Position = OverTheRoad;
        run.Pointer.Held = true;
        run.Frames(1);
        Assert.True(run.Input.Accelerate);
        var expected = RoadXUnder(run, OverTheRoad);
        Assert.True(expected > 0.5f, "the test point lies to the right");
        Assert.Equal(expected, run.Input.TargetPositionX, 3);
    }

    [Theory]
    [InlineData(true, 270f, 0f)]      // held over the sky: nothing on the steering layer
    [InlineData(false, 100f, 700f)]   // released over the road: the pointer steers only while held
    public void WithoutAHitOrAHold_TheTargetKeepsItsLastValue(bool held, float x, float y)
    {
        var run = Start();
        run.Pointer.Position = OverTheRoad;
        run.Pointer.Held = true;
        run.Frames(1);
        var target = run.Input.TargetPositionX;

        run.Pointer.Position = new Vector2(x, y);
        run.Pointer.Held = held;
        run.Frames(3);
        Assert.Equal(held, run.Input.Accelerate);
        Assert.Equal(target, run.Input.TargetPositionX);
    }

    [Fact]
    public void CollidersOnOtherLayers_DoNotBlockTheSteeringRay()
    {
        // A wall on layer 7 right in front of the camera, across the whole view.
        var run = Start(scene =>
        {
            var wall = scene.Add(new SceneObject("Wall") { Layer = 7 });
            wall.Transform.LocalPosition = new Vector3(0f, 2f, -4f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 30f, 0.2f) });
        });
        run.Pointer.Position = OverTheRoad;
        run.Pointer.Held = true;
        run.Frames(1);
        Assert.Equal(RoadXUnder(run, OverTheRoad), run.Input.TargetPositionX, 3);
    }

    [Fact]
    public void ARoadBeyondTheRaysReach_DoesNotSteer()
    {
        // The same view from 60 units up: the road is farther than the ray's 50 units.
        var run = Start();
        var camera = run.Host.Scene.FindFirst<Engine.Render.Camera>()!;
        camera.Transform.Position = new Vector3(0f, 60f, -6f);
        camera.Transform.Rotation = Euler.ToQuaternion(80f, 0f, 0f);
        run.Pointer.Position = OverTheRoad;
        run.Pointer.Held = true;
        run.Frames(1);
        Assert.True(run.Input.Accelerate);
        Assert.Equal(0f, run.Input.TargetPositionX);
    }
}
