namespace Foamride.Desktop;

/// <summary>
/// What the window's pause menu asks of the game it shows: whether "Restart level" can be chosen now, and
/// the restart itself; whether the ghost of the best run is shown, and the switch (without them the options
/// page has no ghost row). The desktop layer knows no game; the app passes these in.
/// </summary>
public sealed record PauseMenuHooks(Func<bool> CanRestartLevel, Action RestartLevel, Func<bool>? GhostShown = null, Action? ToggleGhost = null)
{
    /// <summary>No game to restart (a probe scene): the menu shows "Restart level" unavailable.</summary>
    public static readonly PauseMenuHooks None = new(() => false, () => { });
}
