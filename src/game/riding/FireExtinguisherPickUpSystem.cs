namespace Foamride.Game;

/// <summary>The pick-up system for fire extinguishers: each collected one refuels the tank first.</summary>
public sealed class FireExtinguisherPickUpSystem : ItemPickUpSystem
{
    /// <summary>Every collectable in a scene run by this system must be a fire extinguisher; any other kind fails here.</summary>
    protected override void Init()
    {
        foreach (var item in _handpickedItems) item.OnPickedUp += picked => PickUp((FireExtinguisherComponent)picked);
    }

    /// <summary>The tank clamps the amount and tells the fuel gauge.</summary>
    public void PickUp(FireExtinguisherComponent fireExtinguisher) => gameData.FuelStorage.ChangeFuelAmount(fireExtinguisher.FuelAddition);
}
