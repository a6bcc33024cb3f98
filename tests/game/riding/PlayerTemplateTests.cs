using Foamride.Engine.Fx;

namespace Foamride.Game.Tests.Riding;

/// <summary>
/// The shipped player template, ridden by the riding systems at their default tuning on a flat road of the
/// shipped road's width (8, so a half-width of 3.5 keeps the chair on the asphalt).
/// </summary>
public class PlayerTemplateTests
{
    private const float Step = TestHost.OnePhysicsStep;
    /// <summary>
    /// Start leaves the movement system at its defaults, so this must agree with that system's own
    /// default limit.
    /// </summary>
    private const float HalfWidth = 3.5f;

    /// <summary>
    /// Failures is the list the failure handler appends to, so it keeps growing as the run is
    /// stepped.
    /// </summary>
    private sealed record Ride(RidingRun Run, Player Chair, List<GameFailType> Failures)
    {
        public Vector3 Position => Chair.Transform.Position;

        /// <summary>The rider's root in the chair's own frame.</summary>
        public Vector3 Seat => Chair.Transform.InverseTransformPoint(Chair.Ragdoll.Position);
    }

    /// <summary>The systems in the order the game state lists them; input is set by the test, not by a pointer.</summary>
    private static Ride Start()
    {
        var scene = RidingScene.ShippedPlayerOnRoad(out var player);
        scene.System<PlayerStoppingCheckSystem>();
        var run = new RidingRun(scene);
        var failures = new List<GameFailType>();
        run.Events.OnGameFailed += failures.Add;
        return new Ride(run, player, failures);
    }

    /// <summary>
    /// Turns an angle given as 0 to 360 into one around zero, so that a small tilt backwards stays
    /// small: 359 becomes -1, while 180 stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Template_IsAChairWithItsRiderWelded_TheJetAndTheWheelBaseTheMotionModelTurns()
    {
        var player = TestChairs.ShippedPlayer(Vector3.Zero);
        var chair = player.GetComponent<Player>()!;
        var body = player.GetComponent<PhysicsBody>()!;
        Assert.False(body.IsKinematic);

        var wheelBase = chair.ChairMotionProperties.ChairDownPart;
        Assert.Same(player.Transform, wheelBase.Parent);
        Assert.Equal(5, wheelBase.Children.Count(c => c.SceneObject.Name.StartsWith("Caster", StringComparison.Ordinal)));
        Assert.Empty(player.GetComponentsInChildren<Spinner>());

        Assert.Same(player, chair.FireExtinguisherParticleSystem.SceneObject.Parent);
        Assert.False(chair.FireExtinguisherParticleSystem.PlayOnEnable);

        var rider = chair.Ragdoll.SceneObject;
        Assert.NotNull(rider.GetComponent<PhysicsBody>());
        // Assert.Single fails on no joint as well as on two, and hands back the one it finds,
        // which must lead to the chair's body.
        Assert.Same(body, Assert.Single(rider.GetComponents<Joint>()).ConnectedBody);
        var riderColliders = TransformExtensions.FindObjectsOfTypeInChildren<Collider>(rider.Transform);
        Assert.True(riderColliders.Length >= 3, "the rider has a body to tumble");
        Assert.All(Descendants(rider), o => Assert.True(o.GetComponents<Collider>().Count <= 1, $"{o} has one collider at most"));
        Assert.True(player.GetComponentsInChildren<MeshRenderer>().Count > 40, "looks like a chair with a rider");
    }

    [Fact]
    public void HoldingOnAFlatRoad_ReachesTopSpeedInASecondOrTwo_Upright_WithTheRiderInTheSeat()
    {
        var ride = Start();
        var seat = ride.Seat;
        ride.Run.Input.Accelerate = true;
        var speeds = new List<float>();
        var worstSeat = 0f;
        var worstPitch = 0f;
        for (var i = 0; i < 150; i++)
        {
            var z = ride.Position.Z;
            ride.Run.Seconds(Step);
            // Distance covered in this step over the step's length, which gives units per second.
            speeds.Add((ride.Position.Z - z) / Step);
            // Both seats are in the chair's own frame, so riding forward cancels out and only the
            // rider's shift on the chair is left.
            worstSeat = MathF.Max(worstSeat, Vector3.Distance(seat, ride.Seat));
            worstPitch = MathF.Max(worstPitch, MathF.Abs(Signed(ride.Chair.Transform.EulerAngles.X)));
            Assert.InRange(ride.Position.Y, 0.08f, 0.12f);
        }
        var top = speeds[^1];
        Assert.InRange(top, 11.4f, 12f);
        // The index of the first sample at 95 percent of the final speed, turned into seconds: at
        // 50 steps a second, index 60 is 1.2 s. The last sample itself qualifies, so FindIndex
        // does find one.
        var reached = speeds.FindIndex(v => v >= 0.95f * top) * Step;
        Assert.InRange(reached, 1f, 2f);
        Assert.True(worstSeat < 0.05f, $"the rider moved {worstSeat} off the seat");
        Assert.True(worstPitch < 1f, $"pitched {worstPitch} degrees on a flat road");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-2f)]
    public void SteeringToATarget_IsSmoothAndDirect_WithoutOvershoot(float target)
    {
        var ride = Start();
        ride.Run.Input.Accelerate = true;
        // Two seconds of straight riding bring the chair close to top speed, so the steering is
        // not measured during the ramp.
        ride.Run.Seconds(2f);
        ride.Run.Input.TargetPositionX = target;
        var xs = new List<float> { ride.Position.X };
        for (var i = 0; i < 100; i++)
        {
            ride.Run.Seconds(Step);
            xs.Add(ride.Position.X);
        }
        var sign = MathF.Sign(target);
        // A chair that never arrives gives index -1 and so a negative time, which the range below
        // rejects.
        var arrived = xs.FindIndex(x => MathF.Abs(x - target) < 0.15f) * Step;
        Assert.True(arrived is >= 0.5f and <= 1.5f, $"arrived after {arrived} s");
        // Multiplying by the sign lets one comparison serve both sides: for target -2, an x of
        // -2.04 becomes 2.04 and passes the limit of 2.05.
        Assert.All(xs, x => Assert.True(x * sign <= target * sign + 0.05f, $"overshot to {x}"));
        // Smooth: always toward the target, the sideways speed changing by less than 1 unit a second a step
        // (50 units a second squared).
        var lateral = xs.Zip(xs.Skip(1), (a, b) => (b - a) / Step).ToList();
        Assert.All(lateral, v => Assert.True(v * sign > -0.05f, $"moved back at {v}"));
        var jerk = lateral.Zip(lateral.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jerk < 1f, $"the sideways speed jumped by {jerk}");
        // Direct: several units a second at its fastest; and it straightens out at the target.
        var fastest = lateral.Max(v => v * sign);
        Assert.True(fastest > 2.5f, $"steered at {fastest} at most");
        // Precision 0 compares whole degrees, so a remaining turn of less than half a degree
        // passes.
        Assert.Equal(0f, Signed(ride.Chair.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void ATargetFarOffEitherSide_NeverTakesTheChairOffTheCourse()
    {
        var ride = Start();
        ride.Run.Input.Accelerate = true;
        // After the first target, each change sends the chair across the full width, so it meets
        // both edges at speed.
        foreach (var target in new[] { 40f, -40f, 40f })
        {
            ride.Run.Input.TargetPositionX = target;
            for (var i = 0; i < 120; i++)
            {
                ride.Run.Seconds(Step);
                // The motion model holds the chair's pose within the half-width; the driven body arrives within
                // the solver's tolerance of that pose.
                Assert.InRange(ride.Position.X, -HalfWidth - 0.01f, HalfWidth + 0.01f);
            }
            Assert.Equal(MathF.Sign(target) * HalfWidth, ride.Position.X, 2);
        }
    }

    [Fact]
    public void HoldingFromAFullTank_RunsDryInAboutThirtySeconds_ThenTheChairStopsAndTheRunIsLost()
    {
        var ride = Start();
        ride.Run.Input.Accelerate = true;
        var seconds = 0f;
        // The 60 second cap ends the loop if the fuel never runs out; the range check below then
        // fails.
        while (ride.Run.Data.FuelStorage.FuelAmount > 0 && seconds < 60f)
        {
            ride.Run.Seconds(0.1f);
            seconds += 0.1f;
        }
        Assert.InRange(seconds, 25f, 35f);
        // About 350 units on one tank: a 300-unit level is ridden on it, longer ones need pick-ups.
        Assert.InRange(ride.Position.Z, 300f, 400f);
        // An empty tank alone must not lose the run, because the chair is still rolling at this
        // point.
        Assert.Empty(ride.Failures);
        ride.Run.Seconds(4f);
        // Only the first failure is compared, since the stopping check raises it again on each
        // frame its condition holds.
        Assert.Equal(GameFailType.Stopping, ride.Failures.First());
    }

    /// <summary>
    /// Yields the root first and then each child's subtree in depth, so the rider's own object is
    /// checked too.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Descendants(child.SceneObject)) yield return o;
    }
}
