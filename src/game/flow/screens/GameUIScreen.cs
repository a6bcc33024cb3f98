using System.Globalization;
using Foamride.Engine;
using Foamride.Engine.UI;
using Tarvel;

namespace Foamride.Game;

/// <summary>The in-game screen: the level number, the fuel gauge, the start prompt and the player's place.</summary>
public sealed class GameUIScreen : UIScreen
{
    [Required] private UiText _levelNumberText = null!;
    [Required] private UiSlider _fuelAmountSlider = null!;
    [Required] private SceneObject _startWindow = null!;

    /// <summary>The live place read-out; a screen without one shows no place.</summary>
    private UiText? _playerPlaceText;

    public void SetLevelNumber(int levelNumber) =>
        _levelNumberText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", levelNumber);

    /// <summary>The gauge's value; the slider keeps it within its own range.</summary>
    public void SetFuelAmount(int amount) => _fuelAmountSlider.Value = amount;

    public void DisableStartWindow() => _startWindow.SetActive(false);

    /// <summary>The read-out shows the place among the chairs racing, "2/4".</summary>
    public void SetPlayerPlace(int place, int racers)
    {
        if (_playerPlaceText is not null) _playerPlaceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", place, racers);
    }
}
