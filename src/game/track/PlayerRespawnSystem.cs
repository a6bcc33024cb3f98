using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// After a fall: with fewer than two checkpoints passed the run is lost once the delay is over; otherwise
/// a fresh player chair from the template takes the old one's place at the last checkpoint, the level goes
/// back to the pose recorded there, the camera joins the new chair, and the respawn is announced.
/// </summary>
public sealed class PlayerRespawnSystem : GameSystem, IIniting
{
    /// <summary>The player chair (with its rider) a new player is made from.</summary>
    [Required]
    private Player _playerTemplate = null!;

    /// <summary>Seconds of game time between the fall and the loss or the respawn.</summary>
    [Required, AtLeast(0)]
    private float _respawnDelay = 1f;

    private Player _player = null!;
    private Transform? _camera;

    /// <summary>The current player chair: the one found at start, then each respawned one.</summary>
    public Player Player => _player;

    public void OnInit()
    {
        _player = Scene.FindFirst<Player>()!;
        _camera = Scene.FindFirst<Camera>()?.Transform;
        gameEvents.OnPlayerFell += () => StartRoutine(gameData.ReceivedCheckpointsCount < 2 ? Restart() : Respawn());
    }

    private IEnumerator<Wait> Restart()
    {
        gameData.EnablePlayerControl = false;
        yield return Wait.ForSeconds(_respawnDelay);
        gameEvents.FailRun(GameFailType.Stopping);
    }

    private IEnumerator<Wait> Respawn()
    {
        gameData.EnablePlayerControl = false;
        yield return Wait.ForSeconds(_respawnDelay);
        if (_player != null) Scene.Destroy(_player.SceneObject);
        _player = Scene.Instantiate(_playerTemplate);
        var record = gameData.CheckPointInfo;
        SetCheckPointTransform(record.PlayerTranform, record.LevelTransform);
        gameEvents.OnPlayerRespawned?.Invoke(_player);
        gameData.EnablePlayerControl = true;
    }

    private void SetCheckPointTransform(CheckPointTransform playerTransform, CheckPointTransform levelTranform)
    {
        var player = _player.Transform;
        player.SetPositionAndRotation(playerTransform.Position, LevelPose.OrIdentity(playerTransform.Rotation));
        // A checkpoint passed before anything recorded the level's pose holds an all-zero rotation: that is
        // no rotation, not a rotation to normalise (which gives NaN in every collider of the level).
        gameData.LevelProperites.CurrentLevelObject?.Transform.SetPositionAndRotation(levelTranform.Position, LevelPose.OrIdentity(levelTranform.Rotation));
        if (_camera is null) return;
        _camera.Position = player.Position;
        var angles = _camera.EulerAngles;
        _camera.EulerAngles = new Vector3(angles.X, LevelPose.Yaw(LevelPose.OrIdentity(playerTransform.Rotation)), angles.Z);
    }
}
