using System.Numerics;

namespace Foamride.Engine;

// A component takes part in a phase of the frame by implementing that phase's interface.
// Callbacks of all components run in ascending [ExecutionOrder] of their class.

/// <summary>Runs once, when the component's object is first active in a scene (scene load: before any start step).</summary>
public interface ICreateCallback { void OnCreate(); }

/// <summary>Runs once, before the component's first per-frame and per-step callbacks.</summary>
public interface IStartCallback { void OnStart(); }

/// <summary>Runs every frame while the component is active and enabled.</summary>
public interface IFrameCallback { void OnFrame(); }

/// <summary>Runs every fixed physics step (0.02 s of game time) while the component is active and enabled.</summary>
public interface IFixedStepCallback { void OnFixedStep(); }

/// <summary>Runs whenever the component becomes active and enabled, and when it stops being so (destruction included).</summary>
public interface IEnableCallback
{
    void OnEnabled();
    void OnDisabled();
}

/// <summary>Runs once when a created component is destroyed, after <see cref="IEnableCallback.OnDisabled"/>; never for one whose creation step did not run.</summary>
public interface IDestroyCallback { void OnDestroyed(); }

/// <summary>
/// Trigger overlap reports, dispatched after a physics step. <c>other</c> is the other collider's rigid
/// body's object, or the collider's own object when it has no body.
/// </summary>
public interface ITriggerCallback
{
    void OnTriggerEnter(SceneObject other);
    void OnTriggerExit(SceneObject other);
}

/// <summary>Contact reports between solid colliders, dispatched after a physics step.</summary>
public interface IContactCallback
{
    void OnContactBegin(in Contact contact);
    void OnContactEnd(in Contact contact);
}

/// <summary>One touching pair as seen from one side. <see cref="Other"/> follows the rule of <see cref="ITriggerCallback"/>.</summary>
public readonly record struct Contact(SceneObject Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

/// <summary>Position of a component class in every callback phase; lower runs first, the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
