using System.Collections.Concurrent;
using System.Reflection;

namespace Foamride.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>. A destroyed component compares equal
/// to null, so game code can test a stored reference with <c>== null</c> the way it tests an empty one.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, int> OrderByType = new();
    private bool enabled = true;

    /// <summary>The object this component lives on; set when the component is added.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>A disabled component gets no start, per-frame, per-step or physics callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            var was = IsActiveAndEnabled;
            enabled = value;
            SceneObject?.Scene?.OnComponentActivityChanged(this, was);
        }
    }

    public bool IsDestroyed { get; internal set; }
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && SceneObject is { ActiveInHierarchy: true };

    /// <summary>The scene this component runs in; a component on a template has none.</summary>
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{GetType().Name}' on '{Name}' is not in a scene.");
    public Host Host => Scene.Host;
    public GameTime Time => Scene.Host.Time;

    public int ExecutionOrder => OrderOf(GetType());

    internal long Sequence { get; set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartPending { get; set; }
    /// <summary>
    /// Told it is active and enabled: set just before <see cref="IEnableCallback.OnEnabled"/> and cleared just
    /// before <see cref="IEnableCallback.OnDisabled"/> (or destruction), by every change of activity, whether
    /// or not the component has those callbacks. Once a change is carried out it equals
    /// <see cref="IsActiveAndEnabled"/>, so the per-frame and per-step passes read it instead of visiting the object.
    /// </summary>
    internal bool EnabledNotified { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Starts a timed sequence owned by this component: its first step runs now, inside this call; it then
    /// resumes after each yielded wait. Only a scene load or destroying this component ends it early.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Host.Routines.Start(this, steps);

    public static int OrderOf(Type type) =>
        OrderByType.GetOrAdd(type, t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    public static bool operator ==(Component? a, Component? b) => ReferenceEquals(Live(a), Live(b));
    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";

    private static Component? Live(Component? c) => c is null || c.IsDestroyed ? null : c;
}
