namespace Foamride.Game;

/// <summary>The in-game screen: the level number, the fuel gauge, the start prompt and the player's place.</summary>
public sealed class GameUIScreen : UIScreen
{
    [Required] private UiText _levelNumberText = null!;
    [Required] private UiSlider _fuelAmountSlider = null!;
    [Required] private SceneObject _startWindow = null!;

    /// <summary>The share of the tank below which the gauge warns.</summary>
    public const float LowFuelShare = 0.25f;

    public const float FuelPulseHz = 2f;

    private static readonly Color LowFuel = new(1f, 0.16f, 0.1f);

    /// <summary>The gauge's authored fill colour, taken at the first warning check.</summary>
    private Color? _fuelFill;

    /// <summary>The live place read-out; a screen without one shows no place.</summary>
    private UiText? _playerPlaceText;

    /// <summary>The read-out's texts <see cref="PreparePlaceTexts"/> made, "1/n" to "n/n".</summary>
    private string[] _placeTexts = [];

    public void SetLevelNumber(int levelNumber) =>
        _levelNumberText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", levelNumber);

    /// <summary>The gauge's value; the slider keeps it within its own range.</summary>
    public void SetFuelAmount(int amount) => _fuelAmountSlider.Value = amount;

    /// <summary>
    /// Below a quarter of the tank (the gauge's range) the fill turns red and pulses, <see cref="FuelPulseHz"/>
    /// times a second at <paramref name="seconds"/> of a steady clock; above it, it is back to its authored colour.
    /// </summary>
    public void ShowFuelWarning(double seconds)
    {
        _fuelFill ??= _fuelAmountSlider.FillColor;
        if (_fuelAmountSlider.NormalizedValue >= LowFuelShare)
        {
            _fuelAmountSlider.FillColor = _fuelFill.Value;
            return;
        }
        var glow = 0.5f + 0.5f * MathF.Cos((float)(2.0 * Math.PI * FuelPulseHz * (seconds % 3600.0)));
        var brightness = 0.5f + 0.5f * glow;
        _fuelAmountSlider.FillColor = new Color(LowFuel.R * brightness, LowFuel.G * brightness, LowFuel.B * brightness, 1f);
    }

    public void DisableStartWindow() => _startWindow.SetActive(false);

    /// <summary>The read-out shows the place among the chairs racing, "2/4"; a course ridden alone is no race and shows none.</summary>
    public void SetPlayerPlace(int place, int racers)
    {
        if (_playerPlaceText is not null)
            _playerPlaceText.Text = racers > 1 ? PlaceText(place, racers) : "";
    }

    /// <summary>
    /// Makes the read-out's texts for a race of <paramref name="racers"/> now, at the level's start: a place
    /// that changes mid-race then shows a kept text instead of formatting a new one.
    /// </summary>
    public void PreparePlaceTexts(int racers)
    {
        if (racers == _placeTexts.Length) return;
        _placeTexts = new string[Math.Max(racers, 0)];
        for (var place = 1; place <= _placeTexts.Length; place++) _placeTexts[place - 1] = FormatPlace(place, racers);
    }

    private string PlaceText(int place, int racers)
    {
        PreparePlaceTexts(racers);
        return place >= 1 && place <= racers ? _placeTexts[place - 1] : FormatPlace(place, racers);
    }

    private static string FormatPlace(int place, int racers) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", place, racers);
}
