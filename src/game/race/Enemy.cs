using Foamride.Engine;

namespace Foamride.Game;

/// <summary>
/// An enemy chair. It reports what it runs into, so that hits slow it down: an obstacle by 1, a
/// breakable prop by 0.25, the player's chair by 0.5 (the enemy system scales these). Anything else it
/// touches is not reported. Sits on the object of the chair's body.
/// </summary>
public sealed class Enemy : Chair, IContactCallback, ITriggerCallback
{
    /// <summary>Raised with this enemy and the speed change of the hit.</summary>
    public event Action<Enemy, float>? OnEnemyCollision;

    public void OnContactBegin(in Contact contact) => Touch(contact.Other);

    public void OnContactEnd(in Contact contact)
    {
    }

    /// <summary>Breakable props are trigger volumes: riding into one is touching it.</summary>
    public void OnTriggerEnter(SceneObject other) => Touch(other);

    public void OnTriggerExit(SceneObject other)
    {
    }

    /// <summary>The first kind that matches, in this order, sets the change.</summary>
    private void Touch(SceneObject other)
    {
        float change;
        if (other.GetComponent<Obstacle>() is not null) change = -1f;
        else if (other.GetComponent<DestructibleObstacle>() is not null) change = -0.25f;
        else if (other.GetComponent<Player>() is not null) change = -0.5f;
        else return;
        OnEnemyCollision?.Invoke(this, change);
    }
}
