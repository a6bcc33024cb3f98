/*
 * Checks how input becomes motion of the player's chair. Each step the system ramps the normalized
 * speed from input and fuel, moves the per-step displacement toward speed × target speed × step
 * time, and sets the jet to match. Start builds a run without physics, tuned to round numbers, and
 * returns it with the system, chair and scene. Fall and respawn arrive as events: the first stops
 * the chair, the second hands the system a new one.
 */
namespace Foamride.Game.Tests.Riding;

public class PlayerMovementSystemTests
{
    private const float Step = TestHost.OnePhysicsStep;

    private sealed record Riding(RidingRun Run, PlayerMovementSystem Movement, Player Chair, RidingScene Scene)
    {
        /// <summary>
        /// Top speed in units per second, which boosts and zones change. Speed below is the
        /// fraction of it in use, from 0 to 1.
        /// </summary>
        public float TargetSpeed => (float)Movement.Read("_targetSpeed")!;
        public float Speed => Run.Data.NormalizedPlayerSpeed;
    }

    /// <summary>Base speed 10, acceleration 3 and deceleration 1 per second, steering that follows the pointer fully.</summary>
    private static Riding Start(Action<RidingScene>? course = null, FloatCurve? control = null, Action<PlayerMovementSystem>? tune = null)
    {
        var scene = new RidingScene();
        var chair = TestChairs.Player(Vector3.Zero);
        scene.Add(chair.SceneObject);
        course?.Invoke(scene);
        var movement = scene.System(TestChairs.PlainMovement()
            .With("_controlDecelerateCurve", control ?? new FloatCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f))));
        // Runs after the defaults, so a test can override them, and before the run is built, so
        // the system starts with the changed values.
        tune?.Invoke(movement);
        return new Riding(new RidingRun(scene, physics: false), movement, chair, scene);
    }

    [Fact]
    public void HoldingWithFuel_RampsTheSpeedLinearlyToFull_AndTheChairSettlesAtTopSpeed()
    {
        var r = Start();
        Assert.True(r.Run.Data.EnablePlayerControl);
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(0.2f);
        // 0.2 s at 3 per second.
        Assert.Equal(0.6f, r.Speed, 4);
        // 0.06 a step: from 0.96 the step that would pass 1 lands on it.
        r.Run.Seconds(0.14f);
        Assert.Equal(1f, r.Speed);

        // The displacement per step settles within the approach's dead zone (0.01 a step, 0.5 units a
        // second) of speed × top speed.
        r.Run.Seconds(2f);
        var z = r.Chair.Transform.Position.Z;
        r.Run.Seconds(1f);
        Assert.InRange(r.Chair.Transform.Position.Z - z, 9.5f, 10.001f);
    }

    [Fact]
    public void Releasing_RampsTheSpeedDown_AndItComesToRestWithinTheDeadZoneOfZero()
    {
        var r = Start();
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(1f);
        r.Run.Input.Accelerate = false;
        r.Run.Seconds(0.5f);
        // Full speed was reached in about a third of a second, so half a second at 1 per second
        // leaves 0.5.
        Assert.Equal(0.5f, r.Speed, 3);
        r.Run.Seconds(1f);
        var rest = r.Speed;
        Assert.InRange(rest, 0f, 0.01f);
        r.Run.Seconds(1f);
        // Exact equality shows that the ramp has stopped: within 0.01 of the target it takes no
        // step, so a small remainder may stay for good.
        Assert.Equal(rest, r.Speed);
    }

    [Fact]
    public void AnEmptyTank_WithThePointerHeld_IsNotAcceleration_TheSpeedFallsAndTheJetStops()
    {
        var r = Start();
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(0.5f);
        var jet = r.Chair.FireExtinguisherParticleSystem;
        Assert.True(jet.IsEmitting && jet.EmissionEnabled);

        r.Run.Data.FuelStorage.ChangeFuelAmount(-100);
        r.Run.Seconds(0.5f);
        // The button is still down, so the fall in speed comes from the empty tank alone.
        Assert.True(r.Run.Input.Accelerate);
        Assert.Equal(0.5f, r.Speed, 3);
        Assert.False(jet.EmissionEnabled);
    }

    [Fact]
    public void JetStartSpeed_RunsFromSevenAtRest_ToMinusFourAtFullBaseSpeed()
    {
        var r = Start();
        // The jet's values are written during a step, so one has to run before they can be read.
        r.Run.Seconds(Step);
        var jet = r.Chair.FireExtinguisherParticleSystem;
        Assert.Equal(7f, jet.StartSpeed, 4);
        Assert.False(jet.EmissionEnabled);
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(1f);
        Assert.Equal(-4f, jet.StartSpeed, 4);
        Assert.True(jet.EmissionEnabled);
    }

    [Fact]
    public void PickUpBoostsCompound_WithinHalfAndOneAndAHalfTimesTheBase_AZoneSetsItsMultipleOutright_AndBothFade()
    {
        var r = Start();
        r.Movement.GrowingChangeSpeed(2f);
        r.Movement.GrowingChangeSpeed(2f);
        // 10 × 2 = 20 is held at 15, and the second boost cannot pass that limit either.
        Assert.Equal(15f, r.TargetSpeed);
        r.Movement.GrowingChangeSpeed(0.1f);
        // 15 × 0.1 = 1.5 is held at the lower limit, half the base speed.
        Assert.Equal(5f, r.TargetSpeed);
        r.Movement.FixedChangeSpeed(2f);
        // Taken from the base speed of 10, not from the current 5, and free of the 15 limit.
        Assert.Equal(20f, r.TargetSpeed);

        // Each step closes the step time's fraction of the gap to the base speed.
        r.Run.Seconds(Step);
        Assert.Equal(20f - 10f * Step, r.TargetSpeed, 4);
        r.Run.Seconds(5f);
        // After 250 steps that each close a fiftieth of the gap, less than 0.1 of it is left.
        Assert.InRange(r.TargetSpeed, 10f, 10.5f);
    }

    /// <summary>
    /// With the button up, the forward displacement per step closes on speed × top speed × step by a fixed
    /// amount each step: the deceleration less a third, times the top speed and the step time. The speed is
    /// dropped to zero at once (no control, as at the finish), so the gap is wide enough to show the rate.
    /// </summary>
    [Theory]
    [InlineData(0.6f, new[] { 0.112f, 0.032f, 0f })]                  // 0.6 / 1.5 × 10 × 0.02 = 0.08 a step
    [InlineData(0.3f, new[] { 0.152f, 0.112f, 0.072f, 0.032f, 0f })] // 0.04 a step
    public void ButtonUp_TheForwardDisplacementPerStepFallsByTwoThirdsOfTheDecelerationRate(float deceleration, float[] expected)
    {
        var r = Start(tune: m => m.With("_deceleration", deceleration));
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(1f);
        Assert.Equal(1f, r.Speed);
        // Held at full speed it settles within the approach's dead zone (0.01) below 1 × 10 × 0.02.
        Assert.Equal(0.192f, ZOffset(r), 4);

        r.Run.Input.Accelerate = false;
        // With control on, the system would ramp the speed itself, and the zero written next would
        // not be left to the test.
        r.Run.Data.EnablePlayerControl = false;
        r.Run.Data.NormalizedPlayerSpeed = 0f;
        var perStep = new float[expected.Length];
        for (var i = 0; i < perStep.Length; i++)
        {
            r.Run.Seconds(Step);
            perStep[i] = ZOffset(r);
        }
        // From 0.192 the first case goes to 0.112 and 0.032; what is left is smaller than a step
        // of 0.08, so it lands on 0 and not below.
        Assert.Equal(expected, perStep, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    private static float ZOffset(Riding r) => (float)r.Movement.Read("_zOffcet")!;

    [Fact]
    public void WithoutControl_TheSpeedIsLeftToWhoeverHoldsIt()
    {
        var r = Start();
        r.Run.Data.EnablePlayerControl = false;
        r.Run.Data.NormalizedPlayerSpeed = 0.7f;
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(0.5f);
        // With control on, half a second of acceleration would have taken 0.7 up to 1.
        Assert.Equal(0.7f, r.Speed);
    }

    [Theory]
    [InlineData(0f, 0f)]    // at rest the pointer does not steer at all
    [InlineData(1f, 3f)]    // at full speed it steers all the way
    public void SteeringTarget_FollowsThePointerByTheControlCurveAtTheCurrentSpeed(float speed, float expectedX)
    {
        // The curve gives the pointer's weight at each speed: a target of 3 counts as 3 × 0 = 0 at
        // rest and 3 × 1 = 3 at full speed. Control is switched off so that the speed stays where
        // the test puts it.
        var r = Start(control: FloatCurve.Linear(0f, 0f, 1f, 1f));
        r.Run.Data.EnablePlayerControl = false;
        r.Run.Data.NormalizedPlayerSpeed = speed;
        r.Run.Input.TargetPositionX = 3f;
        // Long enough for the sideways motion to settle, since only the final position is
        // compared.
        r.Run.Seconds(4f);
        Assert.Equal(expectedX, r.Chair.Transform.Position.X, 1);
    }

    [Fact]
    public void AfterAFall_TheChairStopsAtOnce_WhileTheSpeedAndTheJetStillAnswerTheInput()
    {
        var r = Start();
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(0.3f);
        r.Run.Events.OnPlayerFell!.Invoke();
        var where = r.Chair.Transform.Position;
        r.Run.Seconds(0.2f);
        Assert.Equal(where, r.Chair.Transform.Position);
        // The speed stood at about 0.9 when the chair fell, so reaching 1 shows that the ramp went
        // on while the chair stood still.
        Assert.Equal(1f, r.Speed);
        r.Run.Input.Accelerate = false;
        r.Run.Seconds(Step);
        Assert.False(r.Chair.FireExtinguisherParticleSystem.EmissionEnabled);
    }

    [Fact]
    public void ARespawn_DrivesTheNewChairFromItsOwnRestHeight_WithItsJetPlaying()
    {
        var r = Start();
        r.Run.Input.Accelerate = true;
        r.Run.Seconds(0.5f);
        r.Run.Events.OnPlayerFell!.Invoke();
        r.Run.Seconds(0.2f);

        // Its height of 0.8 differs from the old chair's 0, so the height check below fails if the
        // old rest height is carried over.
        var fresh = TestChairs.Player(new Vector3(1f, 0.8f, 30f));
        // Matches the new chair's x, so it rides straight on.
        r.Run.Input.TargetPositionX = 1f;
        r.Run.Host.Scene.Add(fresh.SceneObject);
        r.Run.Events.OnPlayerRespawned!.Invoke(fresh);
        var old = r.Chair.Transform.Position;
        r.Run.Seconds(1f);
        // The system must let go of the fallen chair; driving both would move this one too.
        Assert.Equal(old, r.Chair.Transform.Position);
        Assert.True(fresh.Transform.Position.Z > 35f, $"the new chair rides on from z = 30, now at {fresh.Transform.Position.Z}");
        Assert.Equal(0.8f, fresh.Transform.Position.Y, 3);
        Assert.True(fresh.FireExtinguisherParticleSystem.IsEmitting && fresh.FireExtinguisherParticleSystem.EmissionEnabled);
    }

    [Fact]
    public void AScene_WithoutAPlayer_FailsToStart()
    {
        var scene = new RidingScene();
        scene.System(new PlayerMovementSystem());
        // Building the run starts the systems, so the missing player is reported here and not at
        // the first step.
        var error = Assert.Throws<InvalidOperationException>(() => new RidingRun(scene, physics: false));
        Assert.Contains("Player", error.Message, StringComparison.Ordinal);
    }
}
