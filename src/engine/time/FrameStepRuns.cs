using System.Collections;

namespace Foamride.Engine;

/// <summary>
/// The runs of one frame-by-frame chain, each a timed sequence that does <c>step</c> at once, waits for the
/// next frame and then does <c>afterFrame</c>, which starts the next run (carrying the progress) or ends the
/// chain. A run's sequence returns here when the runner ends it, and the two a chain needs (a run starts its
/// successor before it has itself ended) are made with it, so a chain allocates nothing, where an iterator
/// method would make a new object for every run.
/// </summary>
public sealed class FrameStepRuns
{
    private readonly Action step;
    private readonly Action afterFrame;
    private readonly Stack<Run> spare = new();

    public FrameStepRuns(Action step, Action afterFrame)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(afterFrame);
        this.step = step;
        this.afterFrame = afterFrame;
        // The two runs a chain has out at once, made now: its first frames allocate nothing either.
        spare.Push(new Run(this));
        spare.Push(new Run(this));
    }

    /// <summary>A fresh run, for the host to start (best with <see cref="RoutineRunner.StartChained"/>, which allocates nothing either).</summary>
    public IEnumerator<Wait> Next()
    {
        var run = spare.Count > 0 ? spare.Pop() : new Run(this);
        run.Arm();
        return run;
    }

    private sealed class Run(FrameStepRuns chain) : IEnumerator<Wait>
    {
        private const int NotStarted = 0, Waiting = 1, Done = 2, Spare = 3;
        private int state = Spare;

        public Wait Current => Wait.NextFrame;
        object IEnumerator.Current => Current;

        public void Arm() => state = NotStarted;

        public bool MoveNext()
        {
            // The state moves first: a step that throws leaves the run ended, as an iterator's would.
            switch (state)
            {
                case NotStarted:
                    state = Waiting;
                    chain.step();
                    return true;
                case Waiting:
                    state = Done;
                    chain.afterFrame();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("A run cannot be rewound; ask the chain for the next one.");

        /// <summary>The runner ends every run it started with this, once: the run is a spare from then on.</summary>
        public void Dispose()
        {
            if (state == Spare) return;
            state = Spare;
            chain.spare.Push(this);
        }
    }
}
