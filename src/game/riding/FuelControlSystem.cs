namespace Foamride.Game;

/// <summary>Burns one unit of fuel per period of held pointer and keeps the game screen's fuel gauge up to date.</summary>
public sealed class FuelControlSystem : GameSystemWithScreen<GameUIScreen>, IIniting, IUpdating
{
    /// <summary>Seconds of holding per unit of fuel burnt. Zero or less would burn a unit every frame.</summary>
    [Positive]
    private float _fuelDecreaseSecs = 0.3f;

    private float _secs;

    public float SecondsPerUnit => _fuelDecreaseSecs;

    public void OnInit()
    {
        gameData.FuelStorage.OnFuelAmountChanged += OnFuelChanged;
        OnFuelChanged(gameData.FuelStorage.FuelAmount);
    }

    /// <summary>Holding burns even with control off or an empty tank (the tank stays at 0); at most one unit a frame.</summary>
    public void OnUpdate()
    {
        if (!gameInput.Accelerate) return;
        _secs += Time.DeltaTime;
        if (_secs < _fuelDecreaseSecs) return;
        _secs -= _fuelDecreaseSecs;
        gameData.FuelStorage.ChangeFuelAmount(-1);
    }

    public void OnFuelChanged(int fuelAmount) => screen.SetFuelAmount(fuelAmount);
}
