namespace Foamride.Game;

/// <summary>
/// Turns the player's hits on obstacles into a fall (fuel left) or a lost run (tank empty), keeps
/// <see cref="GameEvents.PlayerIsFell"/> up to date, and re-arms after every respawn each obstacle whose
/// hit it handled.
/// </summary>
public sealed class ObstacleCollisionSystem : GameSystem, IIniting
{
    /// <summary>Obstacles whose hit was handled, each once: every respawn re-arms all of them.</summary>
    private readonly List<Obstacle> _obstaclesToRearm = new();

    public void OnInit()
    {
        foreach (var obstacle in Scene.FindAll<Obstacle>()) obstacle.OnPlayerCollision += OnPlayerCollision;
        gameEvents.OnPlayerRespawned += _ => gameEvents.PlayerIsFell = false;
        gameEvents.OnPlayerFell += () => gameEvents.PlayerIsFell = true;
    }

    private void OnPlayerCollision(Obstacle obstacle, Player player, GameFailType gameFailType)
    {
        // A tumbling chair that meets another obstacle changes nothing; that obstacle stays used.
        if (gameEvents.PlayerIsFell) return;
        if (!_obstaclesToRearm.Contains(obstacle))
        {
            if (_obstaclesToRearm.Count == 0) gameEvents.OnPlayerRespawned += RearmObstacles;
            _obstaclesToRearm.Add(obstacle);
        }
        gameEvents.OnEffectCreated?.Invoke(EffectType.ObstacleCollision, player.Transform.Position + Vector3.UnitY);
        gameData.NormalizedPlayerSpeed = 0f;
        if (gameData.FuelStorage.FuelAmount <= 0) gameEvents.FailRun(gameFailType);
        else gameEvents.OnPlayerFell?.Invoke();
    }

    private void RearmObstacles(Player player)
    {
        foreach (var obstacle in _obstaclesToRearm)
            if (obstacle != null) obstacle.IsUsed = false;
    }
}
