using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Keeps the game screen's place read-out up to date while racing: the player's place among all the chairs
/// of the race. The text is written only when the place changes.
/// </summary>
public sealed class PlayerPlaceSystem : GameSystemWithScreen<GameUIScreen>, IIniting, IUpdating
{
    private int _racers;
    private int _shownPlace;

    public void OnInit()
    {
        // The player's chair and every enemy on the course.
        _racers = Scene.FindAll<Enemy>().Count + 1;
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
        screen.SetPlayerPlace(place, _racers);
    }
}
