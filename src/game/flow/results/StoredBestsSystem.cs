namespace Foamride.Game;

/// <summary>
/// Reads the stored bests once per scene run, as soon as the level list is known (after the level loader), so a
/// bad stored value is repaired, with its one warning, when the game loads rather than at the first win. Its
/// <see cref="Bests"/> is the run's one view of them: what a run is measured against.
/// </summary>
public sealed class StoredBestsSystem : GameSystem, IIniting
{
    /// <summary>The stored bests of every level; set when the Load state begins.</summary>
    public StoredBests Bests { get; private set; } = null!;

    public void OnInit() => Bests = StoredBests.Load(Host.Settings, gameData.LevelProperites.LevelsCount, Host.Log);
}
