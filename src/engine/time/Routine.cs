namespace Foamride.Engine;

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }
    internal long ResumeFrame { get; set; }
    internal double ResumeTime { get; set; }
    internal bool WaitsForTime { get; set; }

    /// <summary>Inside one of its own steps.</summary>
    internal bool Executing { get; set; }
}
