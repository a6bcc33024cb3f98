/*
 * Glides a chair into a destructible prop and records the time scale frame by frame to check the
 * slow motion that the break sets off. The constructor builds and starts the scene, and the effect
 * event marks the frame of the break; the tests then read the scales that follow.
 */
namespace Foamride.Game.Tests.Track;

public class SlowMotionTests
{
    private const float Duration = 0.4f; // 20 frames

    private readonly GameTestScene scene = new();
    private readonly TimeDecelerationSystem slowMotion;
    /// <summary>
    /// Stays at -1 until the prop breaks, which the tests use to tell that the chair reached it.
    /// </summary>
    private long breakFrame = -1;

    public SlowMotionTests()
    {
        scene.State(EGamestate.Game);
        scene.System<ObjectDestructSystem>(EGamestate.Game);
        // Down to a standstill half way, and ending at half speed rather than at 1.
        slowMotion = scene.System<TimeDecelerationSystem>(EGamestate.Game)
            .With("_decelerateCurve", new FloatCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0), new Keyframe(1, 0.5f)))
            .With("_decelerationDuration", Duration)
            .With("_decelerateOnDestruction", true);
        var prop = new SceneObject("Prop");
        prop.Transform.Position = new Vector3(0, 0, 3);
        prop.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var listener = prop.AddComponent<CollisionListener>();
        prop.AddComponent(new DestructibleObstacle().With("_collisionListener", listener));
        scene.Course(prop);
        scene.Course(Bodies.GlidingChair<Player>(Vector3.Zero, 10f).SceneObject);
        scene.Start();
        scene.Shared<GameEvents>().OnEffectCreated += (_, _) => breakFrame = scene.Host.Time.FrameCount;
    }

    /// <summary>
    /// Adds one scale per frame, read after that frame has run.
    /// </summary>
    private List<float> ScalesOver(int frames)
    {
        var scales = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            scene.RunFrames();
            scales.Add(scene.Host.Time.TimeScale);
        }
        return scales;
    }

    [Fact]
    public void SlowMotion_FollowsTheCurveOnRealTime_ThroughAStandstill_AndEndsAtNormalSpeed()
    {
        var scales = ScalesOver(60);

        Assert.True(breakFrame > 0, "the chair never broke the prop");
        // With one entry per frame, the frame number of the break serves as the number of entries
        // to skip.
        var afterBreak = scales.Skip((int)breakFrame).ToList();
        Assert.True(afterBreak.Min() < 0.05f, $"the curve's standstill was never reached: {string.Join(", ", afterBreak)}");
        // It lasts its duration in real frames, whatever the scale did meanwhile, and the game is back at full speed.
        var slowFrames = afterBreak.TakeWhile(s => s != 1f).Count();
        // 0.4 s at 0.02 s a frame is 20 frames, so 18 to 21 pass. Progress counted in scaled time
        // would stall at the curve's zero and overrun this.
        Assert.InRange(slowFrames, Duration / GameTestScene.Frame - 2, Duration / GameTestScene.Frame + 1);
        Assert.All(afterBreak.Skip(slowFrames), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void SlowMotion_CutShortWhenItsSystemGoes_LeavesTheGameAtNormalSpeed()
    {
        // At speed 10 the chair covers 3 units in about 15 frames, and 2 are added. The prop's
        // near face is at z = 2, so the break comes earlier, yet the 20 slow frames are not over.
        ScalesOver((int)(3 / (10 * GameTestScene.Frame)) + 2); // the chair reaches the prop
        Assert.True(breakFrame > 0, "the chair never broke the prop");
        Assert.NotEqual(1f, scene.Host.Time.TimeScale);

        scene.Host.Scene.Destroy(slowMotion.SceneObject);
        scene.RunFrames();

        Assert.Equal(1f, scene.Host.Time.TimeScale);
    }

    [Fact]
    public void ABreakDuringSlowMotion_StartsItOver()
    {
        var frames = 0;
        while (breakFrame < 0 && frames++ < 60) scene.RunFrames();
        Assert.True(breakFrame > 0, "the chair never broke the prop");
        // Uses up about half of the 20 slow frames. Without a restart only some 10 would remain
        // after the next call, well under the 18 required.
        ScalesOver(10);

        slowMotion.DecelerateTime();
        var slowFrames = ScalesOver(40).TakeWhile(s => s != 1f).Count();

        Assert.InRange(slowFrames, Duration / GameTestScene.Frame - 2, Duration / GameTestScene.Frame + 1);
    }
}
