namespace Foamride.Game.Tests.Riding;

public class ChairMovementSystemTests
{
    private const float Step = TestHost.OnePhysicsStep;

    private static (RidingRun Run, MotionProbeSystem Probe, Player Chair) Start(
        float maxOffcetX = 3f, float sideSpeed = 5f, Action<ChairMotionProperties>? tune = null, bool physics = false,
        Action<RidingScene>? course = null, Vector3? at = null)
    {
        var scene = new RidingScene();
        var chair = TestChairs.Player(at ?? Vector3.Zero, sideSpeed: sideSpeed, tune: tune);
        scene.Add(chair.SceneObject);
        course?.Invoke(scene);
        var probe = scene.System(new MotionProbeSystem { Chair = chair }.With("_maxOffcetX", maxOffcetX));
        return (new RidingRun(scene, physics), probe, chair);
    }

    /// <summary>An Euler angle read back in [0, 360) as a signed angle.</summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    [InlineData(6f)]
    public void Chair_NeverLeavesTheCourseWidth_AndATargetBeyondItSaturatesTheSteering(float target)
    {
        var (run, probe, chair) = Start(maxOffcetX: 3f);
        probe.TargetX = target;
        var xs = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            run.Seconds(Step);
            xs.Add(chair.Transform.Position.X);
        }
        Assert.All(xs, x => Assert.InRange(x, -3f, 3f));
        // At the edge the chair is held there, not bounced back.
        Assert.Equal(MathF.Sign(target) * 3f, xs[^1], 3);
        // Saturated steering on linear curves: full lateral speed, SideSpeed units per second, before the edge.
        var fastest = xs.Zip(xs.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.Equal(5f * Step, fastest, 3);
    }

    [Fact]
    public void TargetStraightAhead_SteeringDecays_TheChairStopsDrifting_AndSitsLevel()
    {
        var (run, probe, chair) = Start();
        probe.TargetX = 2f;
        run.Seconds(0.2f);
        Assert.True(Signed(chair.Transform.EulerAngles.Y) > 1f, "steering right turns the chair right");

        // The chair's own x as the target: the steering value runs back to 0.
        for (var i = 0; i < 150; i++)
        {
            probe.TargetX = chair.Transform.Position.X;
            run.Seconds(Step);
        }
        var x = chair.Transform.Position.X;
        probe.TargetX = x;
        run.Seconds(0.5f);
        Assert.Equal(x, chair.Transform.Position.X, 3);
        Assert.Equal(0f, Signed(chair.Transform.EulerAngles.Y), 1);
        Assert.Equal(0f, Signed(chair.Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void GrowingSteeringDrifts_ByTheFirstCurve_WhileSteeringThatHoldsUsesTheSecond()
    {
        // Slow steering (a fifth of the way a step) grows toward 1 until it holds there in float precision.
        // The first curve drifts at full gain, the second not at all: the chair moves only while the
        // steering grows.
        var (run, probe, chair) = Start(maxOffcetX: 4f, sideSpeed: 1f, tune: p =>
        {
            p._sideMoveCurve = new FloatCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
            p._sideMoveCurveDeserelation = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        });
        probe.TargetX = 50f;
        run.Seconds(5 * Step);
        var afterGrowing = chair.Transform.Position.X;
        Assert.True(afterGrowing > 0.005f, $"drifted {afterGrowing} while the steering grew");

        run.Seconds(3f);
        var held = chair.Transform.Position.X;
        run.Seconds(1f);
        Assert.True(held < 4f, "never reached the edge: the hold curve stopped the drift");
        Assert.Equal(held, chair.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void ForwardDisplacementPerStep_EasesIn_ThenGivesThatSpeed(float perStep)
    {
        var (run, probe, chair) = Start();
        probe.ZOffcet = perStep;
        run.Seconds(Step);
        var first = chair.Transform.Position.Z;
        Assert.InRange(first, 0.001f, perStep * 0.5f);
        run.Seconds(1f);
        var z = chair.Transform.Position.Z;
        run.Seconds(1f);
        Assert.Equal(perStep / Step, chair.Transform.Position.Z - z, 2);
    }

    [Fact]
    public void CourseTurn_TiltsTheChairByTheTurnAndSpeed_WithinItsLimits_AndNotAtAllAtRest()
    {
        var (run, probe, chair) = Start(tune: p =>
        {
            p.TurningMultiplierY = 100f;
            p.TurningMultiplierZ = 100f;
        });
        // The steering would tilt the other way; during a turn it does not count.
        probe.TargetX = -20f;
        run.Data.LevelProperites.LevelDeltaRotation = 1f;
        run.Data.NormalizedPlayerSpeed = 0f;
        run.Seconds(0.5f);
        Assert.Equal(0f, Signed(chair.Transform.EulerAngles.Y), 2);
        Assert.Equal(0f, Signed(chair.Transform.EulerAngles.Z), 2);
        Assert.Equal(Quaternion.Identity, chair.ChairMotionProperties.ChairDownPart.LocalRotation);

        run.Data.NormalizedPlayerSpeed = 1f;
        for (var i = 0; i < 60; i++)
        {
            run.Seconds(Step);
            var e = chair.Transform.EulerAngles;
            Assert.InRange(Signed(e.Y), -20.01f, 20.01f);
            Assert.InRange(Signed(e.Z), -10.01f, 10.01f);
            Assert.InRange(Signed(e.X), -25.01f, 25.01f);
        }
        // A turn the positive way leans the chair the negative way, as far as its limits allow.
        Assert.Equal(-20f, Signed(chair.Transform.EulerAngles.Y), 1);
        Assert.Equal(-10f, Signed(chair.Transform.EulerAngles.Z), 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]    // 10 × 10 × 0.02 degrees a step
    [InlineData(0.5f, 1f)]
    public void WheelBase_SpinsWithThePlayersSpeed(float speed, float degreesPerStep)
    {
        var (run, _, chair) = Start();
        run.Data.NormalizedPlayerSpeed = speed;
        run.Seconds(10 * Step);
        var angle = Mathx.Angle(Vector3.UnitZ, chair.ChairMotionProperties.ChairDownPart.TransformDirection(Vector3.UnitZ));
        Assert.Equal(10 * degreesPerStep, angle, 1);
    }

    [Theory]
    [InlineData(0.1f, 10f)]   // ground 0.1 below the origin: the chair takes the slope's pitch
    [InlineData(1f, 0f)]      // nothing within 0.35 below: level
    public void Pitch_FollowsTheGroundUnderTheChair(float heightAboveGround, float pitch)
    {
        // A road sloping down ahead at 10 degrees; its surface passes through the world origin.
        var slope = Euler.ToQuaternion(10f, 0f, 0f);
        var (run, _, chair) = Start(physics: true, at: Vector3.Transform(new Vector3(0f, heightAboveGround, 0f), slope), course: scene =>
        {
            var road = scene.Add(new SceneObject("Slope") { Layer = 6 });
            road.Transform.LocalRotation = slope;
            road.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope);
            road.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 40f) });
        });
        run.Seconds(1f);
        Assert.Equal(pitch, Signed(chair.Transform.EulerAngles.X), 1);
    }

    [Fact]
    public void AChairRegisteredTwice_KeepsItsFirstRestHeight()
    {
        var (run, probe, chair) = Start(at: new Vector3(0f, 0.2f, 0f));
        probe.Moving = false;
        chair.Transform.Position = new Vector3(0f, 1.5f, 0f);
        probe.Register();
        probe.Moving = true;
        run.Seconds(1f);
        Assert.Equal(0.2f, chair.Transform.Position.Y, 3);
    }

    [Fact]
    public void MovingAChairThatWasNeverRegistered_FailsAndLeavesItWhereItWas()
    {
        var (run, probe, _) = Start();
        var stranger = TestChairs.Player(new Vector3(1f, 0f, 0f));
        run.Host.Scene.Add(stranger.SceneObject);
        probe.TargetX = 5f;
        probe.ZOffcet = 0.2f;
        Assert.Throws<KeyNotFoundException>(() => probe.MoveOnce(stranger));
        Assert.Equal(new Vector3(1f, 0f, 0f), stranger.Transform.Position);
    }
}
