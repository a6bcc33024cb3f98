namespace Foamride.Game;

/// <summary>
/// Wires a result screen's retry button: the same level is ridden again at once. One subclass per result
/// state, since a state machine holds one system of each class.
/// </summary>
public abstract class LevelRetrySystem : GameSystem, IIniting
{
    [Required] private UiButton _retryButton = null!;

    public void OnInit() => _retryButton.Clicked += Retry;

    /// <summary>Plans the next load; the level just played is <paramref name="level"/>.</summary>
    protected abstract void Plan(RunPlan plan, int level);

    private void Retry()
    {
        Plan(RunPlan.For(Host), gameData.LevelProperites.CurrentLevelNumber);
        Bootstrap.GameRestart(0);
    }
}

/// <summary>
/// Retry after a win: the win is banked first, by the same step the next-level button takes, and the level,
/// won now, is ridden as a replay.
/// </summary>
public sealed class VictoryRetrySystem : LevelRetrySystem
{
    protected override void Plan(RunPlan plan, int level)
    {
        Scene.FindAllIncludingInactive<LevelNextSystem>().FirstOrDefault()?.BankWin();
        plan.ReplayLevel = level;
    }
}

/// <summary>
/// Retry after a loss: a replay goes on as one; a normal run is normal again, on the level just lost even once
/// every level is won and the normal flow would pick one at random.
/// </summary>
public sealed class LossRetrySystem : LevelRetrySystem
{
    protected override void Plan(RunPlan plan, int level)
    {
        if (!plan.IsReplay) plan.OnceLevel = level;
    }
}
