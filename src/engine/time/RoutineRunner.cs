namespace Foamride.Engine;

/// <summary>
/// Runs timed sequences. Each resumes at most once per frame: first the next-frame waits, then the
/// game-time waits that are due, each group in the order the sequences started.
/// </summary>
public sealed class RoutineRunner
{
    // Spares kept for handle-free runs: a chain needs two or three; more would only be held memory.
    private const int MaxSpares = 32;

    private readonly Host host;
    private readonly List<Routine> running = new();
    private readonly Stack<Routine> spare = new();
    private bool hasFinished;

    internal RoutineRunner(Host host) => this.host = host;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot start a sequence.");
        var routine = new Routine(owner, steps, recyclable: false);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Starts a timed sequence owned by <paramref name="owner"/> exactly as <see cref="Component.StartRoutine"/>
    /// does (its first step runs now, inside this call), but hands out no <see cref="Routine"/>: the runner keeps
    /// the bookkeeping of such runs once they have ended and uses it for the next one. A frame-by-frame chain,
    /// whose every run starts a fresh run carrying its progress, so costs the runner nothing per frame.
    /// </summary>
    public void StartChained(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(steps);
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot start a sequence.");
        if (!ReferenceEquals(owner.SceneObject?.Scene?.Host, host)) throw new InvalidOperationException($"{owner} does not run in this host's scene.");
        Routine routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Reuse(owner, steps);
        }
        else
        {
            routine = new Routine(owner, steps, recyclable: true);
        }
        running.Add(routine);
        Advance(routine);
    }

    internal void ResumeDue()
    {
        var count = running.Count;
        var frame = host.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && !r.WaitsForTime && r.ResumeFrame <= frame) Advance(r);
        }
        var now = host.Time.Time;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.WaitsForTime && r.ResumeFrame <= frame && r.ResumeTime <= now) Advance(r);
        }
        if (hasFinished) DropFinished();
    }

    // Index loops: ending a sequence runs its clean-up (finally blocks), which may start others.
    internal void StopAllOf(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) Finish(r);
        }
    }

    internal void StopAll()
    {
        for (var i = 0; i < running.Count; i++) if (running[i].IsRunning) Finish(running[i]);
        DropFinished();
    }

    /// <summary>Removes the ended runs, keeping the order of the rest; the recyclable ones become spares.</summary>
    private void DropFinished()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[kept++] = r;
            // One still inside its own step (ended by it) is left to the garbage collector: its step is not over.
            else if (r.Recyclable && !r.Executing && spare.Count < MaxSpares)
            {
                r.Release();
                spare.Push(r);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
        hasFinished = false;
    }

    private void Advance(Routine routine)
    {
        bool more;
        routine.Executing = true;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e) when (!host.ThrowCallbackErrors)
        {
            host.ReportCallbackError(routine.Owner, "timed sequence", e);
            more = false;
        }
        finally
        {
            routine.Executing = false;
        }
        if (!routine.IsRunning)
        {
            // Ended during its own step (it destroyed its owner): the clean-up runs now that the step is over.
            routine.Steps.Dispose();
            return;
        }
        if (!more)
        {
            Finish(routine);
            return;
        }
        var wait = routine.Steps.Current;
        // Never again in the frame that asked for the wait, whatever the wait is.
        routine.ResumeFrame = host.Time.FrameCount + 1;
        routine.WaitsForTime = !wait.IsNextFrame;
        routine.ResumeTime = host.Time.Time + Math.Max(0f, wait.Seconds);
    }

    private void Finish(Routine routine)
    {
        routine.IsRunning = false;
        hasFinished = true;
        // Disposing a sequence inside its own step would run its finally blocks before the step ends.
        if (!routine.Executing) routine.Steps.Dispose();
    }
}
