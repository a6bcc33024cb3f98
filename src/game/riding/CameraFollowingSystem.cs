using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Keeps the camera behind the rider's body each physics step (so it follows a thrown rider too): eases
/// sideways onto the rider, closes in up and forward at a bounded speed, and turns only about the vertical,
/// within a yaw limit, to look at the rider.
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

    private Transform _camera = null!;
    private Transform _player = null!;
    private Vector3 _offcet;

    public void OnInit()
    {
        var camera = Scene.FindFirst<Camera>() ?? throw new InvalidOperationException($"{this} needs a camera in the scene.");
        var player = Scene.FindFirst<Player>() ?? throw new InvalidOperationException($"{this} needs a {nameof(Player)} in the scene.");
        _camera = camera.Transform;
        _player = player.Ragdoll;
        _offcet = _camera.Position - _player.Position;
        gameEvents.OnPlayerRespawned += respawned => _player = respawned.Ragdoll;
    }

    public void OnUpdate()
    {
    }

    public void OnFixedUpdate()
    {
        var h = Time.FixedDeltaTime;
        var x = Mathx.Lerp(_camera.Position.X, _player.Position.X, h * _moveSpeedX);
        var y = NumberExtensions.Lerp(_camera.Position.Y, _player.Position.Y + _offcet.Y, h * _moveSpeed);
        var z = NumberExtensions.Lerp(_camera.Position.Z, _player.Position.Z + _offcet.Z, h * _moveSpeed);
        _camera.Position = new Vector3(x, y, z);

        var look = Mathx.LookRotation(_player.Position - _camera.Position, _player.Up);
        var current = _camera.EulerAngles;
        var target = Euler.ToQuaternion(current.X, NumberExtensions.LimitAngle(Euler.FromQuaternion(look).Y, _maxRotationY), current.Z);
        _camera.Rotation = Mathx.Nlerp(_camera.Rotation, target, h * _rotateSpeed);
    }
}
