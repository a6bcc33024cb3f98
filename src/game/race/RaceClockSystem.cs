namespace Foamride.Game;

/// <summary>
/// Times the race for <see cref="GameData.RaceTime"/>: physics steps of game time from the green light to the
/// player's crossing of the finish. Counting whole steps keeps the time the same in every run of the same
/// input, and the step in which the chair crosses counts (the finish is reported at the end of that step).
/// A lost run stops the clock where it was.
/// </summary>
public sealed class RaceClockSystem : GameSystem, IIniting, IFixedUpdating
{
    private int _steps;
    private bool _stopped;

    public void OnInit() => gameEvents.OnGameFailed += _ => _stopped = true;

    public void OnFixedUpdate()
    {
        if (_stopped || !gameEvents.RaceIsStarted || gameEvents.LevelIsCompleted) return;
        _steps++;
        gameData.RaceTime = _steps * Time.FixedDeltaTime;
    }
}
