/*
 * Runs a race scene up to the finish line and checks what follows a chair reaching it: the
 * announcement, the loss of control, the effects, the linear loss of speed and the change to
 * Victory. Each test calls Race first, because it fills the shared run field that RollOut, Chair
 * and Dispose depend on. RollOut then sets a speed, puts the chair on the line and samples the
 * speed frame by frame until Victory. The remaining tests vary the level, the object on the line,
 * or what happens while the chair is still slowing down.
 */
using Foamride.Engine.Fx;

namespace Foamride.Game.Tests.Track;

public sealed class FinishTests : IDisposable
{
    /// <summary>
    /// Given to FlowSystems in Race and used again in Step, so the scene and the expected speeds
    /// are worked out from the same number.
    /// </summary>
    private const float Deceleration = 2f;
    private const float Step = TestHost.OnePhysicsStep * Deceleration; // speed lost per frame
    /// <summary>
    /// Null until Race has run, so a test must call Race before anything else; Dispose would throw
    /// without it.
    /// </summary>
    private RaceRun run = null!;

    public void Dispose() => run.Dispose();

    private RaceRun Race(Func<int, SceneObject>? level = null)
    {
        run = new RaceRun(scene => scene.FlowSystems(Deceleration, level: level)).Start();
        run.RunFrames(2);
        // Switched on here so that a later false shows that the finish turned it off.
        run.GameData.EnablePlayerControl = true;
        return run;
    }

    /// <summary>Frames from the placing of the chair on the line to the change to Victory, with the speed at the end of each.</summary>
    private List<float> RollOut(float speed)
    {
        run.GameData.NormalizedPlayerSpeed = speed;
        run.PlaceChairOnFinish();
        var speeds = new List<float>();
        // The condition also does the recording. It adds the speed before testing the state, so
        // the Victory frame is in the list too, as its last entry.
        run.RunUntil(() =>
        {
            speeds.Add(run.GameData.NormalizedPlayerSpeed);
            return run.State == EGamestate.Victory;
        });
        return speeds;
    }

    [Fact]
    public void CrossingAtFullSpeed_RollsOutLinearly_ThenSwitchesToVictory()
    {
        Race();

        var speeds = RollOut(1f);

        // The crossing frame takes the first step; every later frame one more, never below 0.
        for (var i = 0; i < speeds.Count - 1; i++)
            Assert.Equal(MathF.Max(0f, 1f - (i + 1) * Step), speeds[i], 4);
        // Victory comes in the first frame that begins at or below the dead zone, and not before.
        Assert.True(speeds[^2] <= 0.01f);
        // Each frame begins with the speed the one before it ended with. The second-last frame
        // therefore still began above 0.01, and Victory could not have come in it.
        Assert.True(speeds[^3] > 0.01f);
        // The Victory frame takes no step of its own and keeps its speed, which is why the loop
        // above leaves out the last entry.
        Assert.Equal(speeds[^2], speeds[^1]);
        Assert.Single(run.Log.Infos, "State changed to Victory!");
        Assert.False(run.GameData.EnablePlayerControl);
        Assert.True(run.Events.LevelIsCompleted);
        Assert.Equal(0, run.GameData.PlayerPlace);
        // Read in the frame of Victory itself: no level counted as completed, level 1 still
        // current.
        Assert.Equal((0, 1), (run.PlayerData.LevelsInfo.CompletedLevelsCount, run.PlayerData.LevelsInfo.CurrentLevelNumber));
    }

    [Fact]
    public void CrossingAtAStandstill_ReachesVictoryTheFrameAfter()
    {
        Race();

        var speeds = RollOut(0f);

        // Two entries: the crossing frame, which has nothing to take off, and the next one, which
        // begins at 0 and so goes to Victory.
        Assert.Equal([0f, 0f], speeds);
        Assert.Equal(EGamestate.Victory, run.State);
    }

    [Fact]
    public void Crossing_AnnouncesTheFinish_TurnsControlOff_AndStartsTheEffects()
    {
        Race();
        var announced = 0;
        run.Events.OnPlayerCameToFinish += () => announced++;
        var effects = run.Host.Scene.FindFirst<FinishEffectsComponent>()!.Effects;
        // Checked before the crossing, so that the same effects playing afterwards must have been
        // started by it.
        Assert.All(effects, e => Assert.False(e.IsPlaying));
        run.GameData.NormalizedPlayerSpeed = 1f;

        run.PlaceChairOnFinish();
        run.RunFrames();

        Assert.Equal(1, announced);
        Assert.True(run.Events.LevelIsCompleted);
        Assert.False(run.GameData.EnablePlayerControl);
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        // One frame after a crossing at full speed the chair is still rolling, so everything above
        // happens at the crossing and not at Victory.
        Assert.Equal(EGamestate.Game, run.State);
    }

    [Fact]
    public void AnyChairEndsTheRace_AndLaterChairsChangeNothing()
    {
        Race();
        var announced = 0;
        run.Events.OnPlayerCameToFinish += () => announced++;
        var rival = Chair("Rival", new Vector3(5f, 1f, 0f));
        run.GameData.NormalizedPlayerSpeed = 0.5f;

        run.PlaceChairOnFinish(rival);
        run.RunFrames();
        // This second arrival falls in the roll-out that the rival began one frame earlier.
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);
        // Ten frames past Victory give a repeated announcement or state change time to show up.
        run.RunFrames(10);

        Assert.Equal(1, announced);
        Assert.Single(run.Log.Infos, "State changed to Victory!");
    }

    [Fact]
    public void SomethingThatIsNotAChair_LeavesTheFinishArmed()
    {
        Race();
        var crate = run.Host.Scene.CreateObject("Crate");
        // Collider and kinematic body match those of the Chair helper; what the crate lacks is the
        // Chair component.
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<PhysicsBody>();
        body.IsKinematic = true;

        run.PlaceChairOnFinish(crate);
        run.RunFrames(10);
        Assert.False(run.Events.LevelIsCompleted);
        Assert.Equal(EGamestate.Game, run.State);

        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);
    }

    [Fact]
    public void FinishWithoutEffects_StillEndsInVictory()
    {
        Race(n => LevelTemplates.Course(n, effects: false));

        RollOut(0.3f);

        Assert.Equal(EGamestate.Victory, run.State);
    }

    [Fact]
    public void LevelWithoutAFinish_IsReported()
    {
        Race(n => LevelTemplates.Course(n, finish: false));

        // No chair is placed: the error is already logged after the start and two frames of Race.
        // The component's name is matched, not the wording.
        Assert.Contains(run.Log.Errors, e => e.Contains(nameof(FinishTriggerComponent), StringComparison.Ordinal));
    }

    [Fact]
    public void FailureDuringTheRollOut_WinsOverTheLateVictory()
    {
        Race();
        run.GameData.NormalizedPlayerSpeed = 1f;
        run.PlaceChairOnFinish();
        run.RunFrames(3);

        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Stopping));
        // Long enough for the roll-out to reach its end and ask for Victory after the failure has
        // been handled.
        run.RunFrames(60);

        // The roll-out still asks for Victory; the Lose state allows no way out.
        Assert.Equal(EGamestate.Lose, run.State);
        Assert.Contains("Not allowed transition from Lose to Victory!", run.Log.Errors);
    }

    private SceneObject Chair(string name, Vector3 at)
    {
        var obj = run.Host.Scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>();
        var body = obj.AddComponent<PhysicsBody>();
        // Kinematic and without gravity, so the chair stays where a test puts it instead of
        // falling or being pushed.
        body.IsKinematic = true;
        body.UseGravity = false;
        obj.AddComponent<Chair>();
        return obj;
    }
}
