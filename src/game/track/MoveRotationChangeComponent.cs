namespace Foamride.Game;

/// <summary>
/// A turn trigger at the start of a bend: when the player's chair enters it, the level turns about this
/// trigger's position by <see cref="DeltaRotationY"/> degrees. Fires once until a respawn re-arms it.
/// </summary>
public sealed class MoveRotationChangeComponent : Component, ITriggerCallback
{
    /// <summary>Signed yaw in degrees; a positive angle swings +Z toward +X. Not 0.</summary>
    [Required]
    private float _deltaRotationY;

    /// <summary>True once the trigger has fired; cleared by every respawn after that.</summary>
    public bool IsUsed;

    /// <summary>Raised with the angle, this trigger's world position and the trigger itself.</summary>
    public event Action<float, Vector3, MoveRotationChangeComponent>? OnRotationChanged;

    public float DeltaRotationY => _deltaRotationY;

    public void OnTriggerEnter(SceneObject other)
    {
        if (IsUsed) return;
        // Enemy chairs and loose props ride through without turning the level.
        if (other.GetComponent<Player>() is null) return;
        OnRotationChanged?.Invoke(_deltaRotationY, Transform.Position, this);
        IsUsed = true;
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
