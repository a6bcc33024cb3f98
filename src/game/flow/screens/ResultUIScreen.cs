namespace Foamride.Game;

/// <summary>A screen that ends a run (the victory and the loss screen): both show the player's place.</summary>
public abstract class ResultUIScreen : UIScreen
{
    private UiText _playerPlaceText = null!;

    public void SetPlayerPlace(int place) => _playerPlaceText.Text = PlaceText.Format(place);
}
