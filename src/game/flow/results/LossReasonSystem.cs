namespace Foamride.Game;

/// <summary>
/// Tells why the run was lost, from the first failure of the run and what led to it, and writes it on the loss
/// screen. The failure kind alone does not say it: a lose zone, a fall before two checkpoints and a dry tank
/// all report <see cref="GameFailType.Stopping"/>; a fall or a lose-zone entry noted before the failure does.
/// <para>
/// It must initialise before <see cref="LoseZoneSystem"/>: its handler of a zone's entry then runs before the
/// handler that raises the failure.
/// </para>
/// </summary>
public sealed class LossReasonSystem : GameSystemWithScreen<LoseUIScreen>, IIniting
{
    private bool _enteredLoseZone;

    /// <summary>Why the run was lost; null while it is not.</summary>
    public LossReason? Reason { get; private set; }

    public void OnInit()
    {
        foreach (var zone in Scene.FindAll<LoseZoneComponent>()) zone.OnPlayerEnter += _ => _enteredLoseZone = true;
        gameEvents.OnGameFailed += OnGameFailed;
    }

    private void OnGameFailed(GameFailType kind)
    {
        // The first failure ends the run; later ones change nothing it says.
        if (Reason is not null) return;
        Reason = Classify(kind, _enteredLoseZone, gameEvents.PlayerIsFell);
        screen.SetLossReason(Reason.Value);
    }

    /// <summary>An obstacle hit is a crash; a stop is a fall off the course, a crash or a dry tank by what came before it.</summary>
    public static LossReason Classify(GameFailType kind, bool enteredLoseZone, bool fallen) => kind switch
    {
        GameFailType.Hit => LossReason.Crashed,
        _ when enteredLoseZone => LossReason.FellOffCourse,
        _ when fallen => LossReason.Crashed,
        _ => LossReason.OutOfFuel,
    };
}
