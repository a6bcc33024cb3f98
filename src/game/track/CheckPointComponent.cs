namespace Foamride.Game;

/// <summary>
/// A checkpoint trigger: the first time the player's chair enters it, it hands out its respawn marker.
/// It fires once per scene run and is never re-armed.
/// </summary>
public sealed class CheckPointComponent : Component, ITriggerCallback
{
    /// <summary>The respawn marker: where, and facing which way, a new player chair is placed.</summary>
    [Required]
    private Transform _checkPoint = null!;
    private bool _isUsed;

    /// <summary>Raised with the respawn marker.</summary>
    public event Action<Transform>? OnCheckPointEnter;

    public Transform CheckPoint => _checkPoint;

    public void OnTriggerEnter(SceneObject other)
    {
        if (_isUsed) return;
        if (other.GetComponent<Player>() is null) return;
        OnCheckPointEnter?.Invoke(_checkPoint);
        _isUsed = true;
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
