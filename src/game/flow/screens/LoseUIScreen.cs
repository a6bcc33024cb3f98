using Foamride.Engine;
using Foamride.Engine.UI;
using Tarvel;

namespace Foamride.Game;

/// <summary>The loss screen: the restart button and the player's place.</summary>
public sealed class LoseUIScreen : UIScreen
{
    [Required] private UiButton _restartButton = null!;
    private UiText _playerPlaceText = null!;

    public UiButton RestartButton => _restartButton;

    public void SetPlayerPlace(int place) => _playerPlaceText.Text = PlaceText.Format(place);
}
