namespace Foamride.Game;

/// <summary>
/// Keeps the fuel gauge's warning up to date every frame: red and pulsing below a quarter of the tank. The
/// pulse follows the unscaled clock, so slow motion does not slow it.
/// </summary>
public sealed class FuelWarningSystem : GameSystemWithScreen<GameUIScreen>, IUpdating
{
    public void OnUpdate() => screen.ShowFuelWarning(Time.UnscaledTime);
}
