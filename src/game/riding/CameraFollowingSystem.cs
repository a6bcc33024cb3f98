using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Keeps the camera behind the rider's body each physics step (so it follows a thrown rider too): eases
/// sideways onto the rider, closes in up and forward at a bounded speed, and turns only about the vertical,
/// within a yaw limit, to look at the rider. After a throw it stands farther back and higher, and no lower
/// than the rider was at the crash, so that the crash stays in view while the body tumbles and lands; a
/// respawn brings it back to the usual distance. Each frame it also fades the chairs in the way of the
/// player's (see <see cref="ChairSightLine"/>).
/// </summary>
public sealed class CameraFollowingSystem : GameSystem, IIniting, IUpdating, IFixedUpdating
{
    /// <summary>Sideways easing, fraction per second.</summary>
    private float _moveSpeedX = 6f;

    /// <summary>Up and forward catch-up, world units per second.</summary>
    private float _moveSpeed = 30f;

    /// <summary>Rotation easing, fraction per second.</summary>
    private float _rotateSpeed = 4f;

    /// <summary>Largest yaw away from straight ahead, degrees.</summary>
    private float _maxRotationY = 12f;

    /// <summary>After a throw the kept height and distance grow by this factor: the crash, the chair and the body all in view.</summary>
    private float _crashViewScale = 1.1f;

    private Transform _camera = null!;
    private Transform _player = null!;
    private Vector3 _offcet;

    /// <summary>Set from the throw to the respawn: the camera holds the crash view.</summary>
    private bool _thrown;

    /// <summary>The rider's height at the crash; the crash view follows the body no lower.</summary>
    private float _crashHeight;

    private ChairSightLine _sightLine = null!;

    /// <summary>What fades the chairs in the way of the player's.</summary>
    public ChairSightLine SightLine => _sightLine;

    public float CrashViewScale => _crashViewScale;

    public void OnInit()
    {
        var camera = Scene.FindFirst<Camera>() ?? throw new InvalidOperationException($"{this} needs a camera in the scene.");
        var player = Scene.FindFirst<Player>() ?? throw new InvalidOperationException($"{this} needs a {nameof(Player)} in the scene.");
        _camera = camera.Transform;
        _player = player.Ragdoll;
        _offcet = _camera.Position - _player.Position;
        _sightLine = new ChairSightLine(camera, Scene.FindAll<Enemy>());
        _sightLine.Watch(player);
        gameEvents.OnPlayerRespawned += respawned =>
        {
            _player = respawned.Ragdoll;
            _thrown = false;
            _sightLine.Watch(respawned);
        };
        gameEvents.OnPlayerFell += () =>
        {
            _thrown = true;
            _crashHeight = _player.Position.Y;
            _sightLine.Thrown();
        };
    }

    public void OnUpdate() => _sightLine.Update(new Vector2(Host.Display.Width, Host.Display.Height), Time.DeltaTime);

    public void OnFixedUpdate()
    {
        var h = Time.FixedDeltaTime;
        var offset = _thrown ? _offcet * _crashViewScale : _offcet;
        var followedY = _thrown ? MathF.Max(_player.Position.Y, _crashHeight) : _player.Position.Y;
        var x = Mathx.Lerp(_camera.Position.X, _player.Position.X, h * _moveSpeedX);
        var y = NumberExtensions.Lerp(_camera.Position.Y, followedY + offset.Y, h * _moveSpeed);
        var z = NumberExtensions.Lerp(_camera.Position.Z, _player.Position.Z + offset.Z, h * _moveSpeed);
        _camera.Position = new Vector3(x, y, z);

        var look = Mathx.LookRotation(_player.Position - _camera.Position, _player.Up);
        var current = _camera.EulerAngles;
        var target = Euler.ToQuaternion(current.X, NumberExtensions.LimitAngle(Euler.FromQuaternion(look).Y, _maxRotationY), current.Z);
        _camera.Rotation = Mathx.Nlerp(_camera.Rotation, target, h * _rotateSpeed);
    }
}
