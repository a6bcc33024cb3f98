using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class FastBodyTests
{
    private const float Speed = 30f;          // 1.5 times the top speed: 0.6 units per step

    /// <summary>
    /// A chair on the ground, moved by code at 30 units per second (or thrown at that speed), toward an
    /// obstacle 0.2 thick; the start phase shifts the obstacle across one step's travel.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void ChairAtSpeed_HitsAThinObstacle_AndNeverPassesIt(int phase, bool codeDriven)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var face = 10f + phase * (Speed * PhysicsFixture.Step / 7f);
        var obstacle = f.StaticBox("obstacle", new Vector3(0f, 0.75f, face + 0.1f), new Vector3(3f, 1.5f, 0.2f));
        var chair = f.DynamicBox("chair", new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), mass: 20f);
        var reports = f.Add<Reports>(chair.SceneObject);
        if (codeDriven)
        {
            var driver = f.Add<Driver>(chair.SceneObject);
            driver.Velocity = new Vector3(0f, 0f, Speed);
            driver.StopAt = "obstacle";
        }
        else
        {
            chair.Velocity = new Vector3(0f, 0f, Speed);
        }

        var frontMax = 0f;
        for (var i = 0; i < 40; i++)
        {
            f.Run(1);
            frontMax = MathF.Max(frontMax, chair.Transform.Position.Z + 0.3f);
        }

        Assert.Contains("begin obstacle", reports.Log);
        Assert.True(frontMax < face + 0.2f, $"front reached {frontMax}, the obstacle's back face is at {face + 0.2f}");
        Assert.True(chair.Transform.Position.Z < face);
        Assert.Same(obstacle, reports.Begins.Find(c => c.Other.Name == "obstacle").Other);
    }
}
