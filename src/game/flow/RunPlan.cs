namespace Foamride.Game;

/// <summary>
/// Which level the next scene load plays, when it is not the saved progress's choice, and what kind of run the
/// current one is. Lives on the host, so it outlasts the scene reload between runs.
/// <para>
/// A replay (<see cref="ReplayLevel"/>) rides a level that is open already; its win or loss never touches the
/// saved progress, and it goes on (restart, retry) until the next-level button returns to the normal flow.
/// <see cref="OnceLevel"/> plays one normal run of a given level (a retry after a loss once every level is won,
/// when the normal flow would pick at random).
/// </para>
/// </summary>
public sealed class RunPlan : IFrameService
{
    /// <summary>The level replayed by every load until the normal flow takes over again; null in the normal flow.</summary>
    public int? ReplayLevel { get; set; }

    /// <summary>The level the next load plays as a normal run; used once.</summary>
    public int? OnceLevel { get; set; }

    /// <summary>Whether the run now being played is a replay (set by the level loader).</summary>
    public bool IsReplay { get; internal set; }

    public static RunPlan For(Host host) => host.GetOrAddFrameService(_ => new RunPlan());

    public void Advance(GameTime time)
    {
    }

    public void OnSceneUnloading()
    {
    }
}
