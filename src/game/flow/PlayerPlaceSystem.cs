namespace Foamride.Game;

/// <summary>
/// Keeps the game screen's place read-out up to date while racing: the player's place among all the chairs
/// of the race, as the race's standings (<see cref="RaceStandings"/>) have it. The text is written only when
/// the place changes.
/// </summary>
public sealed class PlayerPlaceSystem : GameSystemWithScreen<GameUIScreen>, IIniting, IUpdating
{
    private EnemiesMovementSystem? _race;
    private int _racersWithoutRace;
    private int _shownPlace;

    public void OnInit()
    {
        _race = Scene.FindFirst<EnemiesMovementSystem>();
        // Without the enemies system: the player's chair and every enemy on the course.
        _racersWithoutRace = Scene.FindAll<Enemy>().Count + 1;
        // The enemies system's standings count these same chairs; their texts are made before the ride.
        screen.PreparePlaceTexts(_racersWithoutRace);
        _shownPlace = 0;
        Show();
    }

    public void OnUpdate() => Show();

    /// <summary>0 means no place yet: the authored text stays.</summary>
    private void Show()
    {
        var place = gameData.PlayerPlace;
        if (place < 1 || place == _shownPlace) return;
        _shownPlace = place;
        // Read when shown: the standings are made when the enemies system starts, which may come after this one.
        screen.SetPlayerPlace(place, _race?.Standings.Racers is > 1 and var racers ? racers : _racersWithoutRace);
    }
}
