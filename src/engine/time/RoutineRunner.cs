namespace Foamride.Engine;

/// <summary>
/// Runs timed sequences. Each resumes at most once per frame: first the next-frame waits, then the
/// game-time waits that are due, each group in the order the sequences started.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Host host;
    private readonly List<Routine> running = new();
    private bool hasFinished;

    internal RoutineRunner(Host host) => this.host = host;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot start a sequence.");
        var routine = new Routine(owner, steps);
        running.Add(routine);
        Advance(routine);
        return routine;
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
        if (hasFinished)
        {
            running.RemoveAll(static r => !r.IsRunning);
            hasFinished = false;
        }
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
        running.RemoveAll(static r => !r.IsRunning);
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
