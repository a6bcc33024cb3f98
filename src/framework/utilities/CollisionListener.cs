/*
 * Turns the engine's contact and trigger callbacks into C# events, so other code can react by
 * subscribing; each callback raises its event within the same call, unfiltered, and keeps no
 * state.
 */
using Foamride.Engine;

namespace Tarvel;

/// <summary>Relays its object's contacts and trigger overlaps as events carrying the other object's transform.</summary>
public sealed class CollisionListener : Component, IContactCallback, ITriggerCallback
{
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggetExitEvent;

    /// <summary>
    /// With no subscriber, the null-conditional call skips its argument too, so contact.Other is
    /// not read.
    /// </summary>
    public void OnContactBegin(in Contact contact) => CollisionEnterEvent?.Invoke(contact.Other.Transform);

    public void OnContactEnd(in Contact contact) => CollisionExitEvent?.Invoke(contact.Other.Transform);

    public void OnTriggerEnter(SceneObject other) => TriggerEnterEvent?.Invoke(other.Transform);

    public void OnTriggerExit(SceneObject other) => TriggetExitEvent?.Invoke(other.Transform);
}
