namespace Foamride.Game;

/// <summary>The player's fuel: an amount kept within [0, maximum] by every change.</summary>
public sealed class FuelStorage
{
    private int _fuelAmount;
    private int _maxFuelAmount;

    /// <summary>Maximum first, start amount second; the start amount is taken as it is, not clamped.</summary>
    public FuelStorage(int maxFuelAmount, int startFuel)
    {
        _fuelAmount = startFuel;
        _maxFuelAmount = maxFuelAmount;
    }

    /// <summary>Raised after every change with the new amount, also when the amount stayed the same.</summary>
    public event Action<int>? OnFuelAmountChanged;

    public int FuelAmount => _fuelAmount;

    /// <summary>Adds the signed <paramref name="value"/>, clamped to [0, maximum], and notifies.</summary>
    public void ChangeFuelAmount(int value)
    {
        // Summed in 64 bits so that a huge delta clamps instead of wrapping round.
        var amount = (long)_fuelAmount + value;
        _fuelAmount = (int)Math.Max(0, Math.Min(_maxFuelAmount, amount));
        OnFuelAmountChanged?.Invoke(_fuelAmount);
    }
}
