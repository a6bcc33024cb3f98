/*
 * Checks how a routine advances and what ends it. StartRoutine runs a sequence up to its first
 * wait inside the call, and later frames resume it once the wait is over. It ends by running out
 * or with the destruction of its owner, directly or through a scene load; deactivating or
 * disabling the owner does not stop it. The tests log from inside the sequences, so the log shows
 * exactly how far each one came.
 */
using Foamride.Engine;

namespace Foamride.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Owner : Component;

    private static (Host host, Owner owner) Setup()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var owner = host.Scene.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Logs one step per wait and "done" after the last. As an iterator it does nothing until it is
    /// first advanced, so a line in the log proves that the runner moved it.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            log.Add($"step {i}");
            yield return waits[i];
        }
        log.Add("done");
    }

    [Fact]
    public void Start_RunsFirstStepInsideTheCaller_ThenOneStepPerFrame()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["step 0"], log);

        host.Frame(TestHost.Frame);
        Assert.Equal(["step 0", "step 1"], log);
        host.Frame(TestHost.Frame);
        Assert.Equal(["step 0", "step 1", "done"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void SecondsWait_CountsGameTime_AndStandsStillAtTimeScaleZero()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, Wait.ForSeconds(0.5f)));

        host.RunFrames(20, TestHost.OnePhysicsStep); // 0.4 s
        Assert.Equal(["step 0"], log);
        host.Time.TimeScale = 0;
        host.RunFrames(50, TestHost.OnePhysicsStep); // a second of real time, none of game time
        Assert.Equal(["step 0"], log);
        host.Time.TimeScale = 1;
        // Six more steps of 0.02 s bring game time from 0.4 s to 0.52 s, just past the wait.
        host.RunFrames(6, TestHost.OnePhysicsStep);
        Assert.Equal(["step 0", "done"], log);
    }

    [Fact]
    public void DestroyingTheOwner_EndsTheRoutine_ButDeactivationAndDisablingDoNot()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        // Three waits, so the sequence would need a third frame to finish by itself; a missing
        // "done" below shows that it was cut off.
        var routine = owner.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));

        owner.SceneObject.SetActive(false);
        owner.Enabled = false;
        host.Frame(TestHost.Frame);
        Assert.Equal(["step 0", "step 1"], log);

        host.Scene.Destroy(owner.SceneObject);
        host.Frame(TestHost.Frame); // resumes once more, then the object goes at the end of the frame
        host.RunFrames(3);
        Assert.Equal(["step 0", "step 1", "step 2"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void SceneLoad_EndsRoutinesOfTheOldScene()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Steps(log, Wait.ForSeconds(1), Wait.NextFrame));
        host.LoadScene(0);
        // The load takes place in the first of these frames and destroys the owner, so the step
        // after the wait must not appear.
        host.RunFrames(120);
        Assert.Equal(["step 0"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ChainedFrameByFrameRuns_EachStartAFreshRunCarryingProgress()
    {
        var (host, owner) = Setup();
        var seen = new List<int>();
        IEnumerator<Wait> Countdown(int left)
        {
            seen.Add(left);
            yield return Wait.NextFrame;
            // The successor is started while this run is still active. The zero count at the end
            // shows that both kinds of run, replaced and last, leave the runner.
            if (left > 0) owner.StartRoutine(Countdown(left - 1));
        }
        owner.StartRoutine(Countdown(3));
        host.RunFrames(5);
        Assert.Equal([3, 2, 1, 0], seen);
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void TheCleanUpOfASequenceEndedByDestruction_MayStartAnotherSequence()
    {
        var (host, owner) = Setup();
        var other = host.Scene.CreateObject("other").AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator<Wait> Next()
        {
            log.Add("next");
            yield return Wait.NextFrame;
            log.Add("next again");
        }
        // Its wait is far longer than the test, so the finally block can run only because the
        // sequence is ended early. It then starts a routine on another, living owner while the
        // runner is still busy ending this one.
        IEnumerator<Wait> Guarded()
        {
            try
            {
                yield return Wait.ForSeconds(10);
            }
            finally
            {
                log.Add("clean up");
                other.StartRoutine(Next());
            }
        }
        owner.StartRoutine(Guarded());

        host.Scene.DestroyImmediate(owner.SceneObject);
        host.RunFrames(2);

        // "next" is logged during DestroyImmediate itself, as the new sequence takes its first
        // step when started; only "next again" needs a frame.
        Assert.Equal(["clean up", "next", "next again"], log);
    }

    [Fact]
    public void AStepThatDestroysItsOwner_RunsToItsWait_ThenTheSequenceEndsWithItsCleanUp()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        IEnumerator<Wait> Steps()
        {
            try
            {
                yield return Wait.NextFrame;
                // The owner goes while its own sequence is executing. The step still runs on to
                // its next yield; only then is the sequence ended, which runs the finally block in
                // place of "next step".
                host.Scene.DestroyImmediate(owner);
                log.Add("rest of the step");
                yield return Wait.NextFrame;
                log.Add("next step");
            }
            finally
            {
                log.Add("clean up");
            }
        }
        var routine = owner.StartRoutine(Steps());

        host.RunFrames(3);

        Assert.Equal(["rest of the step", "clean up"], log);
        Assert.False(routine.IsRunning);
    }
}
