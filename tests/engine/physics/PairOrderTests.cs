using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

/// <summary>
/// Jitter2 walks its broad-phase pairs in the order of a hash set whose hash is seeded afresh in every
/// process, so the order in which it finds the contacts of a step differs from one run of the game to the
/// next. Colliders far away from everything renumber the broad phase the same way inside one process:
/// the world must come out the same whatever order its pairs were found in.
/// </summary>
public class PairOrderTests
{
    [Fact]
    public void ChairsAcrossTileSeams_GiveTheSameWorld_WhicheverOrderThePairsAreFoundIn()
    {
        var first = Ride(0);
        for (var unrelated = 1; unrelated <= 6; unrelated++)
            Assert.Equal(first, Ride(unrelated));
    }

    /// <summary>
    /// A road of tiles, chairs with welded riders set down across the seams and one driven along the road
    /// over every seam: each chair touches two tiles at once, and each pair's place in the solver moves the
    /// result. The trace is every pose after every step and every contact report, as text.
    /// </summary>
    private static string Ride(int unrelatedColliders)
    {
        var f = new PhysicsFixture();
        for (var i = 0; i < unrelatedColliders; i++)
            f.StaticBox($"far{i}", new Vector3(500f + 10f * i, 300f, 500f), Vector3.One);
        for (var t = 0; t < 6; t++)
            f.StaticBox($"tile{t}", new Vector3(0f, -0.5f, 4f * t), new Vector3(12f, 1f, 4f));

        var bodies = new List<PhysicsBody>();
        var reports = new List<Reports>();
        for (var c = 0; c < 5; c++)
        {
            // Seams lie at z = 2, 6, 10, 14, 18; each chair straddles one, a little off centre.
            var chair = f.DynamicBox($"chair{c}", new Vector3(-4f + 2f * c, 0.25f, 2f + 4f * c + 0.03f * c), new Vector3(0.8f, 0.5f, 0.9f), mass: 20f);
            var rider = f.DynamicBox($"rider{c}", chair.Transform.Position + new Vector3(0f, 0.6f, 0.1f), new Vector3(0.4f, 0.7f, 0.3f), mass: 60f);
            var weld = rider.SceneObject.AddComponent<FixedJoint>();
            weld.ConnectedBody = chair;
            bodies.Add(chair);
            bodies.Add(rider);
            reports.Add(chair.SceneObject.AddComponent<Reports>());
        }
        var driven = bodies[0].SceneObject.AddComponent<Driver>();
        driven.Velocity = new Vector3(0.4f, 0f, 9f);

        var trace = new System.Text.StringBuilder();
        for (var step = 0; step < 150; step++)
        {
            if (step == 100) driven.Driving = false;
            if (step % 40 == 20) bodies[3].AddImpulseAtPosition(new Vector3(40f, 200f, -20f), bodies[3].WorldCenterOfMass + Vector3.UnitX * 0.4f);
            f.Run(1);
            foreach (var body in bodies)
            {
                var p = body.Transform.Position;
                var r = body.Transform.Rotation;
                trace.Append($"{step} {body.Name} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R}\n");
            }
        }
        foreach (var r in reports)
        {
            trace.Append($"{r.Name}: {string.Join(", ", r.Log)}\n");
            foreach (var begin in r.Begins) trace.Append($"  {begin.Other.Name} {begin.Point:R} {begin.Normal:R}\n");
        }
        return trace.ToString();
    }
}
