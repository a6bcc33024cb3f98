namespace Foamride.Game;

/// <summary>Loses the run (<see cref="GameFailType.Stopping"/>) on every frame the tank is empty and the chair has all but stopped, unless the finish was reached.</summary>
public sealed class PlayerStoppingCheckSystem : GameSystem, IUpdating
{
    /// <summary>
    /// Normalised speed at or below which an empty-tanked chair has stopped. The speed ramp comes to rest up
    /// to 0.01 short of 0, so a smaller value would leave a stopped chair neither moving nor losing.
    /// </summary>
    [AtLeast(0.01)]
    private float _minSpeedToLose = 0.05f;

    public void OnUpdate()
    {
        if (gameData.FuelStorage.FuelAmount <= 0 && gameData.NormalizedPlayerSpeed <= _minSpeedToLose && !gameEvents.LevelIsCompleted)
            gameEvents.FailRun(GameFailType.Stopping);
    }
}
