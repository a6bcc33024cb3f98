namespace Foamride.Game;

/// <summary>
/// A speed zone: a trigger volume that asks for the player's top speed to become a multiple of the base
/// speed when the player's chair rolls in, and the base speed again when it rolls out. Other chairs are ignored.
/// </summary>
public sealed class SpeedChangeTrigger : Component, ITriggerCallback
{
    /// <summary>Multiple of the base top speed asked for on entry: above 1 speeds up, below 1 slows down.</summary>
    private float _speedIncreaseMultiplier = 1.3f;

    /// <summary>Raised with the multiple of the base top speed to apply.</summary>
    public event Action<float>? OnSpeedChanged;

    public void OnTriggerEnter(SceneObject other)
    {
        if (other.GetComponent<Player>() is not null) OnSpeedChanged?.Invoke(_speedIncreaseMultiplier);
    }

    public void OnTriggerExit(SceneObject other)
    {
        if (other.GetComponent<Player>() is not null) OnSpeedChanged?.Invoke(1f);
    }
}
