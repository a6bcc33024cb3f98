namespace Foamride.Game;

/// <summary>
/// A trigger volume that loses the run when the player's chair enters it (an edge, a gap). It has no
/// once-only guard: every entry reports again.
/// </summary>
public sealed class LoseZoneComponent : Component, ITriggerCallback
{
    private GameFailType _gameFailType = GameFailType.Stopping;

    /// <summary>Raised with the zone's failure kind.</summary>
    public event Action<GameFailType>? OnPlayerEnter;

    public void OnTriggerEnter(SceneObject other)
    {
        if (other.GetComponent<Player>() is null) return;
        OnPlayerEnter?.Invoke(_gameFailType);
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
