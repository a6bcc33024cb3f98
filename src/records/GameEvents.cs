using System.Numerics;

namespace Foamride.Game;

/// <summary>
/// The event hub of one scene run: three flags and plain delegate fields. Subscribers combine their handler
/// into a field; raisers invoke a field only when it holds a handler. Made anew at every scene start.
/// </summary>
public sealed class GameEvents
{
    /// <summary>Set once the player has reached the finish; the stopping check then raises no failure.</summary>
    public bool LevelIsCompleted;

    /// <summary>True while the player is fallen and not yet respawned.</summary>
    public bool PlayerIsFell;

    /// <summary>Set when the lights turn green; the enemy chairs ride from then on.</summary>
    public bool RaceIsStarted;

    /// <summary>
    /// Set when the run has ended: the player's chair crossed the finish, or the run was lost. A run ends once;
    /// whichever end comes first, also within one physics step, is the one that counts.
    /// </summary>
    public bool RunIsOver;

    /// <summary>A particle effect of that kind is wanted at that world position.</summary>
    public Action<EffectType, Vector3>? OnEffectCreated;

    /// <summary>The run is lost.</summary>
    public Action<GameFailType>? OnGameFailed;

    /// <summary>The player has been knocked off the chair but may respawn.</summary>
    public Action? OnPlayerFell;

    /// <summary>The player is back on a new chair at the last checkpoint; the argument is that chair.</summary>
    public Action<Player>? OnPlayerRespawned;

    /// <summary>The player's chair has crossed the finish line.</summary>
    public Action? OnPlayerCameToFinish;

    /// <summary>Loses the run for <paramref name="kind"/> unless it has already ended, won or lost.</summary>
    public void FailRun(GameFailType kind)
    {
        if (RunIsOver) return;
        RunIsOver = true;
        OnGameFailed?.Invoke(kind);
    }
}
