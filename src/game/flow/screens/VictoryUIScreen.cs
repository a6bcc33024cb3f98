using Foamride.Engine;
using Foamride.Engine.UI;
using Tarvel;

namespace Foamride.Game;

/// <summary>The victory screen: the next-level button and the player's place.</summary>
public sealed class VictoryUIScreen : UIScreen
{
    [Required] private UiButton _nextLevelButton = null!;
    private UiText _playerPlaceText = null!;

    public UiButton NextLevelButton => _nextLevelButton;

    public void SetPlayerPlace(int place) => _playerPlaceText.Text = PlaceText.Format(place);
}
