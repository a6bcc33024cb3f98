using System.Buffers;

namespace Foamride.Engine;

/// <summary>
/// The running scene: its root objects, the components' lifecycle, finding, copying and destroying
/// objects. One per <see cref="Host"/>; a scene load replaces its content, not the scene itself.
/// </summary>
public sealed class Scene
{
    private static readonly Comparison<Component> ByOrder = static (a, b) =>
        a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> objectsToDestroy = new();
    private readonly List<Component> componentsToDestroy = new();
    private long nextSequence;
    private int creationBatchDepth;
    private readonly List<Component> creationBatch = new();

    // The copies that a teardown walks, one of each per level of the tree being destroyed, kept for the next
    // teardown: destroying an object (a pick-up taken) allocates nothing.
    private readonly Stack<List<Transform>> spareChildLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();

    internal Scene(Host host) => Host = host;

    public Host Host { get; }

    /// <summary>Build index of the content now loaded (-1 before the first load).</summary>
    public int BuildIndex { get; internal set; } = -1;
    public string Name { get; internal set; } = "";

    public IReadOnlyList<SceneObject> Roots => roots;

    internal CallbackList<IFrameCallback> FrameCallbacks { get; } = new();
    internal CallbackList<IFixedStepCallback> FixedStepCallbacks { get; } = new();

    /// <summary>Makes an empty object in this scene, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>
    /// Brings a detached tree (made in code or read from a file) into the scene. Creation steps of all
    /// its components run now, in execution order; their start steps run before the next frame's work.
    /// </summary>
    public void Add(SceneObject detachedRoot, Transform? parent = null, bool keepWorldPose = false)
    {
        if (detachedRoot.Scene is not null) throw new InvalidOperationException($"{detachedRoot} is already in a scene.");
        if (detachedRoot.Parent is not null) throw new InvalidOperationException($"{detachedRoot} is a child of {detachedRoot.Parent}; add its root.");
        // Checked before anything joins the scene, so a refused parent leaves no half-added tree behind.
        if (parent is not null && (parent.SceneObject.IsDestroyed || parent.SceneObject.Scene != this))
            throw new InvalidOperationException($"{detachedRoot} cannot be added under {parent.SceneObject}: it is destroyed or not in this scene.");
        BeginCreationBatch();
        try
        {
            Adopt(detachedRoot);
            roots.Add(detachedRoot);
            if (parent is not null) detachedRoot.Transform.SetParent(parent, keepWorldPose);
            QueueCreation(detachedRoot);
        }
        finally
        {
            EndCreationBatch();
        }
    }

    /// <summary>Copies a template (objects, components and their fields; references inside it point to the copy) into the scene.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorldPose = false)
    {
        var copy = TemplateCopier.Copy(template);
        Add(copy, parent, keepWorldPose);
        return copy;
    }

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var templateRoot = templateComponent.SceneObject;
        var path = PathFrom(templateRoot, templateComponent);
        var copy = Instantiate(templateRoot, parent);
        return (T)ResolvePath(copy, path, templateComponent.GetType());
    }

    /// <summary>Destroys the object, its children and their components at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || objectsToDestroy.Contains(obj)) return;
        objectsToDestroy.Add(obj);
    }

    /// <summary>Removes the component from its object at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || componentsToDestroy.Contains(component)) return;
        componentsToDestroy.Add(component);
    }

    /// <summary>Destroys now; the object and its components read as absent from this call on.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        TearDown(obj);
        if (obj.Parent is null) roots.Remove(obj);
        else obj.Transform.DetachFromParentForDestroy();
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed) return;
        TearDown(component);
        component.SceneObject.RemoveComponentEntry(component);
    }

    /// <summary>
    /// Keeps the object and its subtree when a scene load replaces the content. Its ancestors are not kept:
    /// at the load it moves to the root, keeping its world pose.
    /// </summary>
    public void KeepAcrossLoads(SceneObject obj) => obj.SurvivesSceneLoad = true;

    /// <summary>The first live component of class <typeparamref name="T"/> on an active object, depth-first in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of class <typeparamref name="T"/> on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.CollectInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}"/>, inactive objects included.</summary>
    public List<T> FindAllIncludingInactive<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.CollectInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Finds an object by a path of names from a root ("Canvas/GameScreen/Fuel").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void OnComponentAdded(Component component)
    {
        component.Sequence = nextSequence++;
        if (component.SceneObject.ActiveInHierarchy) QueueCreation(component);
    }

    internal void OnObjectActivityChanged(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Over a snapshot: the callbacks may add or destroy components of this object.
        var count = obj.Components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = obj.Components[i];
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                if (component.IsDestroyed || obj.IsDestroyed) continue;
                if (obj.ActiveInHierarchy && !component.Created) QueueCreation(component);
                else SyncEnabled(component);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    internal void OnComponentActivityChanged(Component component, bool wasActiveAndEnabled)
    {
        if (!component.Created || component.IsDestroyed) return;
        if (wasActiveAndEnabled != component.IsActiveAndEnabled) SyncEnabled(component);
    }

    /// <summary>Runs the start steps that are due, in execution order, including those of objects made by other start steps.</summary>
    internal void RunPendingStarts()
    {
        for (var round = 0; pendingStarts.Count > 0 && round < 64; round++)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            startBatch.Sort(ByOrder);
            foreach (var component in startBatch)
            {
                component.StartPending = false;
                if (component.Started || !component.IsActiveAndEnabled) continue;
                component.Started = true;
                if (component is IStartCallback start) Host.Invoke(component, start, static s => s.OnStart(), "OnStart");
                if (component.IsDestroyed) continue;
                if (component is IFrameCallback frame) FrameCallbacks.Add(component, frame);
                if (component is IFixedStepCallback step) FixedStepCallbacks.Add(component, step);
            }
        }
        startBatch.Clear();
    }

    /// <summary>End of frame: carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Destruction steps may ask for more destructions; those happen in this same end of frame. The
        // bound stops a chain that keeps asking (each pass still destroys what it was given).
        for (var pass = 0; pass < 16 && (componentsToDestroy.Count > 0 || objectsToDestroy.Count > 0); pass++)
        {
            for (var i = 0; i < componentsToDestroy.Count; i++) DestroyImmediate(componentsToDestroy[i]);
            componentsToDestroy.Clear();
            for (var i = 0; i < objectsToDestroy.Count; i++) DestroyImmediate(objectsToDestroy[i]);
            objectsToDestroy.Clear();
        }
        FrameCallbacks.Compact();
        FixedStepCallbacks.Compact();
    }

    /// <summary>Replaces the content: everything not kept across loads is destroyed, then the new roots are created and started.</summary>
    internal void ReplaceContent(int buildIndex, string name, IReadOnlyList<SceneObject> newRoots)
    {
        // Repeated: destruction steps may make objects, which belong to the old scene too.
        for (var pass = 0; pass < 16; pass++)
        {
            var doomed = roots.Where(static r => !r.SurvivesSceneLoad).ToArray();
            if (doomed.Length == 0) break;
            foreach (var root in doomed)
            {
                MoveSurvivorsToRoot(root);
                DestroyImmediate(root);
            }
        }
        objectsToDestroy.Clear();
        componentsToDestroy.Clear();
        FrameCallbacks.Compact();
        FixedStepCallbacks.Compact();
        BuildIndex = buildIndex;
        Name = name;

        BeginCreationBatch();
        try
        {
            foreach (var root in newRoots)
            {
                Adopt(root);
                roots.Add(root);
                QueueCreation(root);
            }
        }
        finally
        {
            EndCreationBatch();
        }
        RunPendingStarts();
    }

    private static void MoveSurvivorsToRoot(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.SceneObject.SurvivesSceneLoad) child.SetParent(null, keepWorldPose: true);
            else MoveSurvivorsToRoot(child.SceneObject);
        }
    }

    private void Adopt(SceneObject obj)
    {
        obj.Scene = this;
        foreach (var component in obj.Components) component.Sequence = nextSequence++;
        foreach (var child in obj.Transform.Children) Adopt(child.SceneObject);
    }

    private void QueueCreation(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.Components)
            if (!component.Created && !component.IsDestroyed) QueueCreation(component);
        foreach (var child in obj.Transform.Children) QueueCreation(child.SceneObject);
    }

    private void QueueCreation(Component component)
    {
        if (creationBatchDepth > 0) { creationBatch.Add(component); return; }
        Create(component);
    }

    private void BeginCreationBatch() => creationBatchDepth++;

    private void EndCreationBatch()
    {
        if (--creationBatchDepth > 0) return;
        var batch = creationBatch.ToArray();
        creationBatch.Clear();
        Array.Sort(batch, ByOrder);
        foreach (var component in batch) Create(component);
    }

    private void Create(Component component)
    {
        if (component.Created || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy) return;
        component.Created = true;
        if (component is ICreateCallback create) Host.Invoke(component, create, static c => c.OnCreate(), "OnCreate");
        if (!component.IsDestroyed) SyncEnabled(component);
    }

    private void SyncEnabled(Component component)
    {
        var active = component.IsActiveAndEnabled;
        if (active && !component.Started && !component.StartPending)
        {
            component.StartPending = true;
            pendingStarts.Add(component);
        }
        if (active == component.EnabledNotified) return;
        component.EnabledNotified = active;
        if (component is IEnableCallback callback)
        {
            if (active) Host.Invoke(component, callback, static c => c.OnEnabled(), "OnEnabled");
            else Host.Invoke(component, callback, static c => c.OnDisabled(), "OnDisabled");
        }
    }

    private void TearDown(SceneObject obj)
    {
        var children = Snapshot(spareChildLists, obj.Transform.Children);
        for (var i = 0; i < children.Count; i++) TearDown(children[i].SceneObject);
        GiveBack(spareChildLists, children);
        var components = Snapshot(spareComponentLists, obj.Components);
        for (var i = 0; i < components.Count; i++) TearDown(components[i]);
        GiveBack(spareComponentLists, components);
        obj.IsDestroyed = true;
    }

    /// <summary>A copy of <paramref name="items"/> in a spare list: destruction steps may change the lists being walked.</summary>
    private static List<T> Snapshot<T>(Stack<List<T>> spares, IReadOnlyList<T> items)
    {
        var list = spares.Count > 0 ? spares.Pop() : new List<T>(items.Count);
        for (var i = 0; i < items.Count; i++) list.Add(items[i]);
        return list;
    }

    private static void GiveBack<T>(Stack<List<T>> spares, List<T> list)
    {
        list.Clear();
        spares.Push(list);
    }

    private void TearDown(Component component)
    {
        if (component.IsDestroyed) return;
        if (component.EnabledNotified)
        {
            component.EnabledNotified = false;
            if (component is IEnableCallback enable) Host.Invoke(component, enable, static c => c.OnDisabled(), "OnDisabled");
        }
        // Only what was created is torn down: a component of an object that never became active has nothing to undo.
        if (component.Created && component is IDestroyCallback destroy) Host.Invoke(component, destroy, static c => c.OnDestroyed(), "OnDestroyed");
        component.IsDestroyed = true;
        Host.Routines.StopAllOf(component);
        if (component.Started)
        {
            FrameCallbacks.MarkDirty();
            FixedStepCallbacks.MarkDirty();
        }
    }

    private static List<int> PathFrom(SceneObject root, Component component)
    {
        var path = new List<int>();
        for (var t = component.Transform; t != root.Transform; t = t.Parent!)
            path.Insert(0, t.GetSiblingIndex());
        path.Add(IndexAmongComponents(component));
        return path;
    }

    private static int IndexAmongComponents(Component component)
    {
        var list = component.SceneObject.Components;
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], component)) return i;
        throw new InvalidOperationException($"{component} is not on its object.");
    }

    private static Component ResolvePath(SceneObject root, List<int> path, Type type)
    {
        var t = root.Transform;
        for (var i = 0; i < path.Count - 1; i++) t = t.GetChild(path[i]);
        var component = t.SceneObject.Components[path[^1]];
        if (!type.IsInstanceOfType(component)) throw new InvalidOperationException($"Copy of {type.Name} not found at the same place in the copy.");
        return component;
    }
}
