namespace Foamride.Game.Tests.Track;

/// <summary>Puts a level object built in code where the level loader puts the copy it makes: in the run's level record.</summary>
public sealed class LevelPlacement : GameSystem, IIniting
{
    public SceneObject Level = null!;

    public void OnInit() => gameData.LevelProperites.CurrentLevelObject = Level;
}

/// <summary>Hands a test the run's shared records, as every system receives them.</summary>
public sealed class RecordsProbe : GameSystem
{
    public GameData Data => gameData;
    public GameEvents Events => gameEvents;
    public GameInput Input => gameInput;
}

/// <summary>
/// Drives the player chair the way player movement does as far as the course cares: forward along +Z at
/// <see cref="Speed"/> each physics step, steering toward <see cref="TargetX"/>, stopped by a fall and
/// handed the new chair by a respawn.
/// </summary>
public sealed class RiderStandIn : GameSystem, IIniting, IFixedUpdating
{
    public float Speed = 10f;
    public float TargetX;
    public bool Moving;
    public Player Player = null!;

    public void OnInit()
    {
        Player = Scene.FindFirst<Player>()!;
        Moving = true;
        gameEvents.OnPlayerRespawned += player =>
        {
            Player = player;
            Moving = true;
        };
        gameEvents.OnPlayerFell += () => Moving = false;
    }

    public void OnFixedUpdate()
    {
        if (!Moving || Player == null) return;
        var t = Player.Transform;
        var p = t.Position;
        var h = Time.FixedDeltaTime;
        var x = Mathx.MoveTowards(p.X, TargetX, Speed * h);
        t.SetPositionAndRotation(new System.Numerics.Vector3(x, p.Y, p.Z + Speed * h), t.Rotation);
    }
}
