using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>
/// A prop on the course that breaks when a chair enters its trigger volume: the intact model is hidden,
/// the broken model (loose pieces whose bodies are kinematic until then) is shown, and
/// <see cref="OnDestructed"/> hands the pieces' bodies to whoever releases them. It breaks again on every
/// later entry of a chair.
/// </summary>
public sealed class DestructibleObstacle : Component, IStartCallback
{
    private bool _disableKinematicRigidbodies;
    [Required]
    private CollisionListener _collisionListener = null!;
    private SceneObject? _undestructedObject;
    private SceneObject? _destructedObject;
    private PhysicsBody[] _rigidbodyies = [];

    /// <summary>Raised at each break with the bodies to release and the chair that broke the prop.</summary>
    public event Action<IReadOnlyList<PhysicsBody>, Chair>? OnDestructed;

    public void OnStart()
    {
        if (_collisionListener == null) throw new InvalidOperationException($"{this} needs the collision listener of its trigger volume.");
        _collisionListener.GetComponent<CollisionListener>()!.TriggerEnterEvent += OnCollision;
        // Collected once, inactive pieces included: the broken model stays hidden until the hit.
        if (_disableKinematicRigidbodies) _rigidbodyies = TransformExtensions.FindObjectsOfTypeInChildren<PhysicsBody>(Transform);
    }

    private void OnCollision(Transform other)
    {
        var chair = other.SceneObject.GetComponent<Chair>();
        if (chair is null) return;
        if (_undestructedObject != null) _undestructedObject.SetActive(false);
        if (_destructedObject != null) _destructedObject.SetActive(true);
        OnDestructed?.Invoke(_rigidbodyies, chair);
    }
}
