using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

/// <summary>
/// The world sweeps a body's motion only in steps in which it could pass through the thinnest collider there
/// is. Whether that rule holds is a matter of speeds, gaps and angles, so it is tried many times over.
/// </summary>
public class NoTunnelTests
{
    private const int Trials = 10_000;

    /// <summary>1.5 times the fastest chair's top speed (18 units per second with a speed zone): 0.6 units a step.</summary>
    private const float FastestSpeed = 30f;

    /// <summary>The thinnest obstacle on the shipped courses: a crate's panel.</summary>
    private const float Thin = 0.08f;

    private const float WallZ = 5f;

    /// <summary>
    /// The player's chair (its three colliders, 20 kg) against a panel 0.08 thick, 10,000 times: speeds from a
    /// walk to beyond the fastest chair, so both sides of the sweep limit are tried, a random gap to the panel
    /// (every phase of a step's travel), a little off the middle and turned. Half the chairs are driven by
    /// code the whole time (pressed on against the panel, as the riding code does), half thrown once. A pass
    /// is the chair's centre getting beyond the panel's middle at any step.
    /// </summary>
    [Fact]
    public void TheFastestChair_NeverPassesTheThinnestObstacle()
    {
        var f = new PhysicsFixture();
        f.Ground(size: 200f);
        f.StaticBox("panel", new Vector3(0f, 0.75f, WallZ), new Vector3(4f, 1.5f, Thin));
        var chair = Chair(f);
        var driver = f.Add<Driver>(chair.SceneObject);
        var random = new Random(20);
        var passes = new List<string>();

        for (var trial = 0; trial < Trials; trial++)
        {
            var speed = 3f + (float)random.NextDouble() * (FastestSpeed - 3f);
            var gap = 0.02f + (float)random.NextDouble() * 0.8f;
            var across = -1f + 2f * (float)random.NextDouble();
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (-20f + 40f * (float)random.NextDouble()) * MathF.PI / 180f);
            var driven = trial % 2 == 0;
            chair.Teleport(new Vector3(across, 0.1f, WallZ - Thin / 2f - 0.33f - gap), yaw);
            driver.Velocity = new Vector3(0f, 0f, speed);
            driver.Driving = driven;
            if (!driven) chair.Velocity = driver.Velocity;

            var steps = (int)MathF.Ceiling((gap + 1f) / (speed * PhysicsFixture.Step)) + 5;
            for (var i = 0; i < steps; i++)
            {
                f.Run(1);
                if (chair.WorldCenterOfMass.Z <= WallZ) continue;
                passes.Add($"trial {trial}: {(driven ? "driven" : "thrown")} at {speed:F1} u/s, gap {gap:F2}, {across:F2} across");
                break;
            }
        }

        Assert.True(passes.Count == 0, $"{passes.Count} of {Trials} chairs passed the panel, e.g. {string.Join("; ", passes.Take(3))}");
    }

    /// <summary>The player chair's colliders as its template has them: base, seat and back on one 20 kg body.</summary>
    private static PhysicsBody Chair(PhysicsFixture f)
    {
        var chair = f.Scene.CreateObject("chair");
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0f, 0.05f, 0f), new Vector3(0.64f, 0.3f, 0.64f)),
            (new Vector3(0f, 0.415f, -0.02f), new Vector3(0.6f, 0.23f, 0.56f)),
            (new Vector3(0f, 0.88f, -0.32f), new Vector3(0.5f, 0.56f, 0.14f)),
        })
        {
            var part = f.Scene.CreateObject("part", chair.Transform);
            part.Transform.LocalPosition = centre;
            part.AddComponent<BoxCollider>().Size = size;
        }
        var body = chair.AddComponent<PhysicsBody>();
        body.Mass = 20f;
        body.AngularDamping = 0.5f;
        return body;
    }
}
