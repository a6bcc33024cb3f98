namespace Foamride.Game;

/// <summary>
/// What a ride's fuel depends on: the chair's base top speed (units a second), the seconds of holding that
/// burn one unit, the tank's size and the fuel a run starts with.
/// </summary>
public sealed record FuelRules(float TopSpeed, float SecondsPerUnit, int Tank, int StartFuel)
{
    /// <summary>The game scene's player and fuel systems, and the tank every run starts with; the systems' defaults where the scene has none.</summary>
    public static FuelRules Of(IEnumerable<SceneObject> sceneRoots)
    {
        var roots = sceneRoots.ToArray();
        var movement = roots.Select(r => r.GetComponentInChildren<PlayerMovementSystem>(includeInactive: true)).FirstOrDefault(s => s is not null) ?? new PlayerMovementSystem();
        var fuel = roots.Select(r => r.GetComponentInChildren<FuelControlSystem>(includeInactive: true)).FirstOrDefault(s => s is not null) ?? new FuelControlSystem();
        var tank = new GameData().FuelStorage;
        var start = tank.FuelAmount;
        // The tank clamps every change, so filling it past any size reads its size.
        tank.ChangeFuelAmount(int.MaxValue);
        return new FuelRules(movement.BaseTopSpeed, fuel.SecondsPerUnit, tank.FuelAmount, start);
    }

    /// <summary>Fuel burnt holding the whole way over <paramref name="distance"/> units at the top speed.</summary>
    public float Burnt(float distance) => distance / TopSpeed / SecondsPerUnit;
}
