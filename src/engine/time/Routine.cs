namespace Foamride.Engine;

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps, bool recyclable)
    {
        Owner = owner;
        Steps = steps;
        Recyclable = recyclable;
    }

    public Component Owner { get; private set; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; private set; }
    internal long ResumeFrame { get; set; }
    internal double ResumeTime { get; set; }
    internal bool WaitsForTime { get; set; }

    /// <summary>Inside one of its own steps.</summary>
    internal bool Executing { get; set; }

    /// <summary>Never handed out (<see cref="RoutineRunner.StartChained"/>): once it has ended, the runner may use it for another run.</summary>
    internal bool Recyclable { get; }

    /// <summary>Makes an ended, recyclable run the bookkeeping of a new one.</summary>
    internal void Reuse(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
        IsRunning = true;
        ResumeFrame = 0;
        ResumeTime = 0;
        WaitsForTime = false;
        Executing = false;
    }

    /// <summary>Lets go of the ended run's owner and steps, so a spare keeps neither alive.</summary>
    internal void Release()
    {
        Owner = null!;
        Steps = null!;
    }
}
