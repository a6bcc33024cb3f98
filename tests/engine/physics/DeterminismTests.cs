/*
 * Runs one busy scene twice in fresh worlds and requires identical results. Positions and
 * rotations are compared exactly, with no tolerance, so even a last-digit difference fails.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void SameScene_SameInputs_GiveTheSameWorld()
    {
        Assert.Equal(Simulate(), Simulate());
    }

    /// <summary>A pile of boxes and balls knocked about by a driven chair and impulses; the poses after 300 steps.</summary>
    private static List<(Vector3, Quaternion)> Simulate()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.StaticBox("wall", new Vector3(0f, 1f, 12f), new Vector3(10f, 2f, 0.2f));
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 12; i++)
        {
            // Integer division stacks the boxes in four rows of three: box 11 stands at x = 1, y =
            // 3.65 with mass 12.
            var body = f.DynamicBox($"box{i}", new Vector3(i % 3 - 1f, 0.5f + i / 3 * 1.05f, 6f), Vector3.One, mass: 1f + i);
            bodies.Add(body);
        }
        var chair = f.DynamicBox("chair", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 20f);
        f.Add<Driver>(chair.SceneObject).Velocity = new Vector3(0.3f, 0f, 12f);
        bodies.Add(chair);
        var touches = new Reports();
        chair.SceneObject.AddComponent(touches);

        for (var step = 0; step < 300; step++)
        {
            if (step == 60) chair.GetComponent<Driver>()!.Driving = false;
            // Fires at steps 25, 75 and so on up to 275. Step 25 picks index 12 of 13, the chair.
            // Pushing one unit beside the centre of mass adds spin.
            if (step % 50 == 25) bodies[step % bodies.Count].AddImpulseAtPosition(new Vector3(3f, 20f, -2f), bodies[step % bodies.Count].WorldCenterOfMass + Vector3.UnitX);
            f.Run(1);
        }
        var result = bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
        // The number of logged contact events is compared too, carried in an extra pose.
        result.Add((new Vector3(touches.Log.Count, 0f, 0f), Quaternion.Identity));
        return result;
    }
}
