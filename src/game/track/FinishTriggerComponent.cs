using Foamride.Engine;

namespace Foamride.Game;

/// <summary>The finish line's trigger volume: reports the first chair that crosses it, once per run.</summary>
public sealed class FinishTriggerComponent : Component, ITriggerCallback
{
    private bool _used;

    /// <summary>Raised with the first chair to cross, the player's or an enemy's.</summary>
    public event Action<Chair>? OnFinishTrigger;

    public void OnTriggerEnter(SceneObject other)
    {
        if (_used) return;
        // Pick-ups, debris and the like leave the line armed.
        if (other.GetComponent<Chair>() is not { } chair) return;
        OnFinishTrigger?.Invoke(chair);
        _used = true;
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
