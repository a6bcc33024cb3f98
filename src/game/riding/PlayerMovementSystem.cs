using Foamride.Engine.Fx;

namespace Foamride.Game;

/// <summary>
/// Drives the player's chair each physics step: ramps the normalised speed while the pointer is held and
/// fuel is left, eases the forward displacement toward speed × top speed, steers toward the pointer's
/// target and moves the chair through the motion model. It also keeps the extinguisher jet in step with the
/// acceleration and owns the top speed that pick-ups and speed zones change. A step allocates nothing.
/// </summary>
public sealed class PlayerMovementSystem : ChairMovementSystem, IIniting, IFixedUpdating
{
    /// <summary>Jet particle start speed at rest, and at full speed with the base top speed (against the nozzle).</summary>
    private const float JetSpeedAtRest = 7f;
    private const float JetSpeedAtFullSpeed = -4f;

    /// <summary>Base top speed, world units per second at full normalised speed. Divides the jet's speed, so it must be positive.</summary>
    [Positive]
    private float _speed = 12f;

    /// <summary>Rise of the normalised speed per second while accelerating; also the forward easing rate then.</summary>
    private float _acceleration = 0.8f;

    /// <summary>Fall of the normalised speed per second while coasting; the forward displacement eases at a third less.</summary>
    private float _deceleration = 0.4f;

    /// <summary>How far the steering target follows the pointer, by normalised speed (0..1 to 0..1).</summary>
    private FloatCurve _controlDecelerateCurve = FloatCurve.Linear(0f, 0.5f, 1f, 1f);

    private Player _player = null!;
    private float _zOffcet;
    private float _targetSpeed;
    private bool _enableMoving;

    /// <summary>The jet whose main settings (start speed, emission) are written each step.</summary>
#pragma warning disable IDE1006 // the name this system's handle has always had
    private ParticleSystem mainModule = null!;
#pragma warning restore IDE1006

    /// <summary>The top speed before pick-ups and speed zones change it, units a second.</summary>
    public float BaseTopSpeed => _speed;

    public void OnInit()
    {
        var player = Scene.FindFirst<Player>() ?? throw new InvalidOperationException($"{this} needs a {nameof(Player)} in the scene.");
        RefreshControlledPlayer(player);
        gameEvents.OnPlayerRespawned += RefreshControlledPlayer;
        gameData.EnablePlayerControl = true;
        _enableMoving = true;
        _targetSpeed = _speed;
        gameEvents.OnPlayerFell += () => _enableMoving = false;
        gameEvents.OnPlayerRespawned += _ => _enableMoving = true;
        foreach (var fireExtinguisher in Scene.FindAll<FireExtinguisherComponent>())
            fireExtinguisher.OnPickedUp += _ => GrowingChangeSpeed(fireExtinguisher.SpeedMultiplier);
        foreach (var speedZone in Scene.FindAll<SpeedChangeTrigger>())
            speedZone.OnSpeedChanged += FixedChangeSpeed;
    }

    public void OnFixedUpdate()
    {
        var h = Time.FixedDeltaTime;
        var accelerating = gameData.FuelStorage.FuelAmount >= 1 && gameInput.Accelerate;
        if (gameData.EnablePlayerControl)
        {
            gameData.NormalizedPlayerSpeed = NumberExtensions.Lerp(
                gameData.NormalizedPlayerSpeed, accelerating ? 1f : 0f, (accelerating ? _acceleration : _deceleration) * h);
        }
        _targetSpeed = Mathx.Lerp(_targetSpeed, _speed, h);
        mainModule.StartSpeed = Mathx.Lerp(JetSpeedAtRest, _targetSpeed / _speed * JetSpeedAtFullSpeed, gameData.NormalizedPlayerSpeed);
        CheckFireExtinguisher(accelerating);
        if (!_enableMoving) return;

        var rate = accelerating ? _acceleration : _deceleration / 1.5f;
        _zOffcet = NumberExtensions.Lerp(_zOffcet, gameData.NormalizedPlayerSpeed * _targetSpeed * h, rate * _targetSpeed * h);
        var x = Mathx.Lerp(_player.Transform.Position.X, gameInput.TargetPositionX, _controlDecelerateCurve.Evaluate(gameData.NormalizedPlayerSpeed));
        Move(_player, x, _zOffcet, h);
    }

    /// <summary>Makes <paramref name="player"/> the driven chair (at start and after each respawn) and starts its jet.</summary>
    public void RefreshControlledPlayer(Player player)
    {
        _player = player;
        AddControlledChairs([player]);
        player.FireExtinguisherParticleSystem.Play();
        mainModule = player.FireExtinguisherParticleSystem;
    }

    /// <summary>A pick-up's boost: compounds, but the top speed stays within half and one and a half times the base.</summary>
    public void GrowingChangeSpeed(float speedMultiplier) =>
        _targetSpeed = Math.Clamp(_targetSpeed * speedMultiplier, 0.5f * _speed, 1.5f * _speed);

    /// <summary>A speed zone: the top speed becomes the base times the multiplier, outright.</summary>
    public void FixedChangeSpeed(float speedMultiplier) => _targetSpeed = _speed * speedMultiplier;

    /// <summary>The jet emits exactly while accelerating; written only when it changes.</summary>
    public void CheckFireExtinguisher(bool acceleration)
    {
        if (mainModule.EmissionEnabled != acceleration) mainModule.EmissionEnabled = acceleration;
    }
}
