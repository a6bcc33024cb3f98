namespace Foamride.Game;

/// <summary>
/// The keys the player may press during a race, each bound to what it does (R: restart the level, G: show or
/// hide the ghost of the best run), and the
/// level restart that R and the window's pause menu share. A key is one more <see cref="Bind"/> in
/// <see cref="OnInit"/>.
/// </summary>
public sealed class RaceKeysSystem : GameSystem, IIniting, IUpdating
{
    private readonly List<(string Key, Action Action)> _bindings = new();
    private bool _lost;
    private bool _restartPending;

    /// <summary>
    /// Whether the level can be restarted now: a race is on and has not ended (after the finish the win is
    /// the player's to keep, after a loss the loss screen offers its own restart).
    /// </summary>
    public bool CanRestart => gameEvents is not null && !_restartPending && !_lost && !gameEvents.LevelIsCompleted && Bootstrap.GetCurrentGamestate() == EGamestate.Game;

    public void OnInit()
    {
        _bindings.Clear();
        gameEvents.OnGameFailed += _ => _lost = true;
        Bind("R", () => RestartLevel());
        Bind("G", () => GhostStore.For(Host).Toggle());
    }

    public void OnUpdate()
    {
        foreach (var (key, action) in _bindings)
            if (Host.Keys.WentDown(key)) action();
    }

    /// <summary>
    /// Restarts the level with the progress unchanged, the same restart as the loss screen's button. It runs
    /// once the frame's callbacks are through (the main-thread queue), so no state is shut down while the
    /// state's own update loop is running; asked twice before it runs, it restarts once. False when
    /// <see cref="CanRestart"/> is not.
    /// </summary>
    public bool RestartLevel()
    {
        if (!CanRestart) return false;
        _restartPending = true;
        Host.MainThread.Post(_ =>
        {
            if (Bootstrap.GetCurrentGamestate() == EGamestate.Game) Bootstrap.GameRestart(0);
        }, null);
        return true;
    }

    /// <summary>The running scene's instance, if it has one (the window's pause menu restarts through it).</summary>
    public static RaceKeysSystem? Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.FindFirst<RaceKeysSystem>();
    }

    private void Bind(string key, Action action) => _bindings.Add((key, action));
}
