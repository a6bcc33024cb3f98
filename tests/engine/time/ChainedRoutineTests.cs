/*
 * Compares countdown chains on reused runs with the same chains written as fresh iterators, and
 * checks that a chain ends with its owner. A Countdown logs a step, waits a frame and then starts
 * its successor, until its count is used up or its owner is destroyed. StartRun chooses the route:
 * a run taken from FrameStepRuns and passed to StartChained, or a new iterator passed to
 * StartRoutine. On both routes the first step happens inside the StartRun call, so a chain has one
 * step more than the frames it has lived through.
 */
using Foamride.Engine;

namespace Foamride.Engine.Tests.Time;

/// <summary>Frame-by-frame chains run without handles (<see cref="RoutineRunner.StartChained"/>) on reused runs (<see cref="FrameStepRuns"/>).</summary>
public class ChainedRoutineTests
{
    private sealed class Owner : Component;

    private static (Host Host, Owner Owner) Setup()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        return (host, host.Scene.CreateObject("owner").AddComponent<Owner>());
    }

    /// <summary>A countdown chain: each run logs its number and frame, waits a frame, then starts the next run or ends.</summary>
    private sealed class Countdown
    {
        private readonly Host host;
        private readonly Component owner;
        private readonly bool reused;
        private readonly FrameStepRuns runs;
        private int left;

        public Countdown(Host host, Component owner, int from, bool reused)
        {
            this.host = host;
            this.owner = owner;
            this.reused = reused;
            left = from;
            runs = new FrameStepRuns(Step, AfterFrame);
        }

        public List<(int Left, long Frame)> Steps { get; } = new();
        /// <summary>
        /// Compares by reference, so its count is the number of distinct sequence objects handed
        /// out, however often each comes back.
        /// </summary>
        public HashSet<IEnumerator<Wait>> Sequences { get; } = new(ReferenceEqualityComparer.Instance);

        public void StartRun()
        {
            if (reused)
            {
                var run = runs.Next();
                Sequences.Add(run);
                host.Routines.StartChained(owner, run);
            }
            else
            {
                owner.StartRoutine(Iterator());
            }
        }

        private void Step() => Steps.Add((left, host.Time.FrameCount));

        private void AfterFrame()
        {
            // Tests the old value and then lowers it: starting from 2, it starts runs with 1 and 0
            // left and then stops, which makes three steps in all.
            if (left-- > 0) StartRun();
        }

        /// <summary>
        /// Must keep the same order as a reused run (step, one frame's wait, follow-up), since the
        /// frame numbers of both are compared.
        /// </summary>
        private IEnumerator<Wait> Iterator()
        {
            Step();
            yield return Wait.NextFrame;
            AfterFrame();
        }
    }

    [Fact]
    public void ReusedRuns_StepOnTheSameFramesAsFreshIterators_OnTwoSequences()
    {
        var (iteratorHost, iteratorOwner) = Setup();
        var (reusedHost, reusedOwner) = Setup();
        // Each chain has its own host, so both frame counters start alike and the logged frames
        // can be compared directly.
        var fresh = new Countdown(iteratorHost, iteratorOwner, 5, reused: false);
        var reused = new Countdown(reusedHost, reusedOwner, 5, reused: true);

        fresh.StartRun();
        reused.StartRun();
        iteratorHost.RunFrames(8);
        reusedHost.RunFrames(8);

        Assert.Equal([5, 4, 3, 2, 1, 0], reused.Steps.Select(s => s.Left));
        Assert.Equal(fresh.Steps, reused.Steps);
        // A run starts its successor before it has ended itself: two sequences take turns.
        Assert.Equal(2, reused.Sequences.Count);
        // All runs have left the runner: six steps take six frames to finish, and eight were run.
        Assert.Equal(0, reusedHost.Routines.Count);
    }

    [Fact]
    public void AReusedRun_BelongsToItsNewOwner_NotToTheOneItServedBefore()
    {
        var (host, first) = Setup();
        var second = host.Scene.CreateObject("second").AddComponent<Owner>();
        // A count of 0 makes a single run, which ends in the first frame and starts no successor.
        var firstChain = new Countdown(host, first, 0, reused: true);
        firstChain.StartRun();
        host.RunFrames(2); // the first owner's run has ended; its bookkeeping is spare

        var secondChain = new Countdown(host, second, 100, reused: true);
        secondChain.StartRun();
        host.Scene.Destroy(first.SceneObject);
        host.RunFrames(3);
        // One step at the start and one in each of three frames. The destruction of the first
        // owner, at the end of the first of them, must not touch this chain.
        Assert.Equal(4, secondChain.Steps.Count);

        host.Scene.Destroy(second.SceneObject);
        host.RunFrames(3);
        Assert.Equal(5, secondChain.Steps.Count); // the step of the frame that ends with the destruction
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void DestroyingTheOwner_EndsTheChain_AndItsRunsServeTheNextChain()
    {
        var (host, owner) = Setup();
        var chain = new Countdown(host, owner, 100, reused: true);
        chain.StartRun();
        host.RunFrames(3);
        host.Scene.Destroy(owner.SceneObject);
        host.RunFrames(3);
        var stepsAtDestruction = chain.Steps.Count;
        // The chain had far more than these steps left, so an unchanged count shows that it was
        // ended and did not just run out.
        host.RunFrames(3);

        Assert.Equal(stepsAtDestruction, chain.Steps.Count);
        Assert.Equal(0, host.Routines.Count);

        var next = new Countdown(host, host.Scene.CreateObject("next").AddComponent<Owner>(), 2, reused: true);
        next.StartRun();
        host.RunFrames(4);
        Assert.Equal([2, 1, 0], next.Steps.Select(s => s.Left));
    }

    [Fact]
    public void StartChained_RefusesADestroyedOwnerAndOneOfAnotherHost()
    {
        var (host, owner) = Setup();
        var (otherHost, stranger) = Setup();
        var runs = new FrameStepRuns(() => { }, () => { });

        Assert.Throws<InvalidOperationException>(() => host.Routines.StartChained(stranger, runs.Next()));
        // Destroyed at once, because a deferred destruction would leave the owner valid until a
        // frame had run.
        host.Scene.DestroyImmediate(owner.SceneObject);
        Assert.Throws<InvalidOperationException>(() => host.Routines.StartChained(owner, runs.Next()));
        Assert.Equal(0, otherHost.Routines.Count);
    }
}
