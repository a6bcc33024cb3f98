namespace Foamride.Game;

/// <summary>
/// A solid obstacle on the course. The first solid contact of the player's chair reports a collision;
/// after that the obstacle stays silent until a respawn re-arms it. Sits on the object of its collider.
/// </summary>
public sealed class Obstacle : Component, IContactCallback
{
    /// <summary>Passed on when the player hits this obstacle with an empty tank.</summary>
    private GameFailType _gameFailType = GameFailType.Hit;

    /// <summary>True after the obstacle has reported a hit, until it is re-armed.</summary>
    public bool IsUsed;

    /// <summary>Raised with this obstacle, the player chair that hit it and the failure kind.</summary>
    public event Action<Obstacle, Player, GameFailType>? OnPlayerCollision;

    public void OnContactBegin(in Contact contact)
    {
        if (IsUsed) return;
        // Enemy chairs and loose props bump into obstacles without consequence here.
        if (contact.Other.GetComponent<Player>() is not { } player) return;
        OnPlayerCollision?.Invoke(this, player, _gameFailType);
        IsUsed = true;
    }

    public void OnContactEnd(in Contact contact)
    {
    }
}
