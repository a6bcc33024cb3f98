using System.Globalization;
using Foamride.Engine;
using Foamride.Engine.UI;
using Tarvel;

namespace Foamride.Game;

/// <summary>The in-game screen: the level number, the fuel gauge and the start prompt.</summary>
public sealed class GameUIScreen : UIScreen
{
    [Required] private UiText _levelNumberText = null!;
    [Required] private UiSlider _fuelAmountSlider = null!;
    [Required] private SceneObject _startWindow = null!;

    public void SetLevelNumber(int levelNumber) =>
        _levelNumberText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", levelNumber);

    /// <summary>The gauge's value; the slider keeps it within its own range.</summary>
    public void SetFuelAmount(int amount) => _fuelAmountSlider.Value = amount;

    public void DisableStartWindow() => _startWindow.SetActive(false);
}
