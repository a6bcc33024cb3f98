using System.Buffers;

namespace Foamride.Engine;

/// <summary>
/// A named node of the scene: layer, active flag, a <see cref="Transform"/>, components and children.
/// Made detached (a template) or inside a <see cref="Engine.Scene"/>. A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    private static int nextInstanceId;
    private readonly List<Component> components = new();
    private int layer;
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Unique among all objects made by this process.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    /// <summary>The scene that runs this object; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept by a scene load (set through <see cref="Engine.Scene.KeepAcrossLoads"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Layer 0..31; casts and collision filters select by it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => components;
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        OnHierarchyActivityMaybeChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere (the scene reader binds its fields first).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException($"{component} already belongs to an object.");
        ThrowIfDestroyed();
        component.SceneObject = this;
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T match) results.Add(match);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first from this object, children in index order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Index loops: a foreach over the children's read-only list boxes an enumerator at every object.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public static bool operator ==(SceneObject? a, SceneObject? b) => ReferenceEquals(Live(a), Live(b));
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"'{Name}' (#{InstanceId})";

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>Recomputes the cached hierarchy activity below this object and tells the scene what changed.</summary>
    internal void OnHierarchyActivityMaybeChanged()
    {
        // The whole subtree takes its new state before any callback runs, so a parent waking up sees its
        // active children the same way as at a scene load.
        if (RefreshActivity() && Scene is { } scene) NotifyActivityChanged(scene);
    }

    /// <summary>Sets the cached activity of this object and of the descendants that follow it; true when this object's changed.</summary>
    private bool RefreshActivity()
    {
        var now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActivity();
        return true;
    }

    /// <summary>Tells the scene about this object and the descendants whose activity changed with it, parents first.</summary>
    private void NotifyActivityChanged(Scene scene)
    {
        scene.OnObjectActivityChanged(this);
        // Over a snapshot: the callbacks may move or destroy children.
        var count = Transform.ChildCount;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = Transform.GetChild(i);
            for (var i = 0; i < count; i++)
            {
                var child = snapshot[i].SceneObject;
                // A child inactive on its own did not change; one a callback moved away was handled by that move.
                if (child.activeSelf && !child.IsDestroyed && ReferenceEquals(child.Parent, this)) child.NotifyActivityChanged(scene);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"{this} has been destroyed.");
    }

    private static SceneObject? Live(SceneObject? o) => o is null || o.IsDestroyed ? null : o;
}
