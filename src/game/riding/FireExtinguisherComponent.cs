namespace Foamride.Game;

/// <summary>A fire extinguisher to pick up: it refuels the tank and boosts the top speed.</summary>
public sealed class FireExtinguisherComponent : HandpickedItem
{
    /// <summary>Fuel units added on pick-up.</summary>
    private int _fuelAddition;

    /// <summary>Factor applied to the top speed on pick-up.</summary>
    private float _speedMultiplier = 1.2f;

    public int FuelAddition => _fuelAddition;
    public float SpeedMultiplier => _speedMultiplier;
}
