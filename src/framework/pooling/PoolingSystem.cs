using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// Every pool of the game: ready-made copies of templates, lent out and taken back instead of being made
/// and destroyed during play. Pools are keyed by the template's name, which every copy carries too. A pool
/// grows by one copy per request made while it is empty and never shrinks. Main thread only.
/// </summary>
public static class PoolingSystem
{
    /// <summary>One pooled copy and its cached components.</summary>
    public sealed class ObjectData
    {
        public SceneObject instance = null!;
        public Dictionary<Type, Component> components = new();

        /// <summary>Counts the times the copy was lent; a timed return only takes back the lending it was started for.</summary>
        internal int lending;
    }

    /// <summary>Copies made for a pool whose capacity is 0 or less.</summary>
    public static int baseCapacity = 16;

    private static readonly Dictionary<string, IPoolData> dataDictionary = new();
    private static readonly Dictionary<string, Transform> objectGroupDictinary = new();
    private static readonly Dictionary<string, Queue<ObjectData>> poolDictionary = new();
    private static Dictionary<string, Dictionary<int, ObjectData>> busyDictionary = new();

    /// <summary>The scene copies are made in; <see cref="Bootstrap"/> (and the pool installer) set it when the scene loads.</summary>
    public static Scene? TargetScene { get; set; }

    /// <summary>Sets the default capacity when <paramref name="capacity"/> is at least 1, then creates each described pool in order.</summary>
    public static void Init(IEnumerable<IPoolData> datas, int capacity)
    {
        if (capacity >= 1) baseCapacity = capacity;
        foreach (var data in datas) InitPool(data);
    }

    /// <summary>Registers and fills the pool of <paramref name="data"/>, unless a pool of that name exists (the first description wins).</summary>
    public static void InitPool(IPoolData data)
    {
        var key = data.Template.Name;
        if (dataDictionary.ContainsKey(key)) return;
        dataDictionary.Add(key, data);
        CreatePool(data);
    }

    /// <summary>Same for a template given directly; such a pool caches no components.</summary>
    public static void InitPool(SceneObject template, int cout, bool dontDestyroy, float poolBackTime)
    {
        if (dataDictionary.ContainsKey(template.Name)) return;
        InitPool(new PoolingData(template, cout, dontDestyroy, poolBackTime));
    }

    /// <summary>Lends a copy of the template: active, without parent.</summary>
    public static SceneObject GetObject(SceneObject @object) => GetData(@object).instance;

    /// <summary>Lends a copy and hands out its cached component of class <typeparamref name="T1"/>.</summary>
    public static void GetComponent<T1>(SceneObject @object, out T1 c1) where T1 : Component
    {
        var data = GetData(@object);
        c1 = (T1)data.components[typeof(T1)];
    }

    public static void GetComponent<T1, T2>(SceneObject @object, out T1 c1, out T2 c2) where T1 : Component where T2 : Component
    {
        var data = GetData(@object);
        c1 = (T1)data.components[typeof(T1)];
        c2 = (T2)data.components[typeof(T2)];
    }

    public static void GetComponent<T1, T2, T3>(SceneObject @object, out T1 c1, out T2 c2, out T3 c3)
        where T1 : Component where T2 : Component where T3 : Component
    {
        var data = GetData(@object);
        c1 = (T1)data.components[typeof(T1)];
        c2 = (T2)data.components[typeof(T2)];
        c3 = (T3)data.components[typeof(T3)];
    }

    /// <summary>Takes a lent copy back at once; an object that is not lent is a lookup failure.</summary>
    public static void Pool(SceneObject @object)
    {
        var busy = busyDictionary[@object.Name];
        var data = busy[@object.InstanceId];
        busy.Remove(@object.InstanceId);
        PoolEnqueue(data);
    }

    /// <summary>
    /// Takes a lent copy back after <paramref name="time"/> seconds of wall-clock time (not scaled by the
    /// game). If by then the copy has come back and perhaps been lent again, or its pool was cleared, the
    /// return does nothing: it never takes a copy from a later borrower.
    /// </summary>
    public static void Pool(SceneObject @object, float time)
    {
        var data = busyDictionary[@object.Name][@object.InstanceId];
        ReturnLater(data, time);
    }

    /// <summary>Takes back every lent copy of the template.</summary>
    public static void PoolEverything(SceneObject @object)
    {
        if (!busyDictionary.TryGetValue(@object.Name, out var busy) || busy.Count == 0) return;
        foreach (var data in busy.Values.ToArray()) Pool(data.instance);
    }

    /// <summary>
    /// Before a scene reload: surviving pools take every copy home and stay registered; the others are
    /// forgotten (their copies and group objects go with the scene). No copy counts as lent afterwards.
    /// </summary>
    public static void Clear()
    {
        foreach (var (name, data) in dataDictionary.ToArray())
        {
            if (data.DontDestroy)
            {
                PoolEverything(data.Template);
            }
            else
            {
                poolDictionary.Remove(name);
                dataDictionary.Remove(name);
                objectGroupDictinary.Remove(name);
            }
        }
        busyDictionary = new Dictionary<string, Dictionary<int, ObjectData>>();
    }

    private static void CreatePool(IPoolData data)
    {
        var key = data.Template.Name;
        if (poolDictionary.ContainsKey(key)) return;
        var count = data.Capacity > 0 ? data.Capacity : baseCapacity;
        poolDictionary.Add(key, new Queue<ObjectData>());
        var group = Target().CreateObject("[POOL] " + key + " group");
        objectGroupDictinary.Add(key, group.Transform);
        if (data.DontDestroy) Target().KeepAcrossLoads(group);
        for (var i = 0; i < count; i++) ExtendPool(data.Template);
    }

    private static void ExtendPool(SceneObject @object)
    {
        var scene = Target();
        var copy = scene.Instantiate(@object);
        var data = dataDictionary[@object.Name];
        if (data.DontDestroy) scene.KeepAcrossLoads(copy);
        copy.Name = @object.Name;
        var record = new ObjectData { instance = copy };
        foreach (var component in data.Components)
        {
            var type = component.GetType();
            record.components.Add(type, copy.GetComponent(type)!);
        }
        PoolEnqueue(record);
    }

    private static ObjectData GetData(SceneObject @object)
    {
        CheckQueue(@object);
        var data = poolDictionary[@object.Name].Dequeue();
        data.lending++;
        if (!busyDictionary.TryGetValue(@object.Name, out var busy)) busyDictionary.Add(@object.Name, busy = new Dictionary<int, ObjectData>());
        var poolTime = dataDictionary[@object.Name].PoolTime;
        if (poolTime > 0) ReturnLater(data, poolTime);
        busy.Add(data.instance.InstanceId, data);
        data.instance.Transform.SetParent(null, keepWorldPose: true);
        data.instance.SetActive(true);
        return data;
    }

    private static void CheckQueue(SceneObject @object)
    {
        if (poolDictionary[@object.Name].Count == 0) ExtendPool(@object);
    }

    private static void PoolEnqueue(ObjectData data)
    {
        data.instance.Transform.SetParent(objectGroupDictinary[data.instance.Name], keepWorldPose: true);
        poolDictionary[data.instance.Name].Enqueue(data);
        data.instance.SetActive(false);
    }

    private static void ReturnLater(ObjectData data, float seconds)
    {
        var host = data.instance.Scene?.Host ?? throw new InvalidOperationException($"{data.instance} is not in a scene.");
        ReturnAfter(host, data, data.lending, seconds);
    }

    private static void ReturnAfter(Host host, ObjectData data, int lending, float seconds)
    {
        var wait = seconds > 0 ? TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)) : TimeSpan.Zero;
        // The maps are only touched on the main thread: the timer posts the return to its queue.
        Task.Delay(wait, host.Clock).ContinueWith(
            static (_, state) =>
            {
                var (queue, record, lent) = ((MainThreadQueue, ObjectData, int))state!;
                queue.Post(static s =>
                {
                    var (r, l) = ((ObjectData, int))s!;
                    ReturnIfStillLent(r, l);
                }, (record, lent));
            },
            (host.MainThread, data, lending), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void ReturnIfStillLent(ObjectData data, int lending)
    {
        var copy = data.instance;
        if (data.lending != lending || copy.IsDestroyed) return;
        if (!busyDictionary.TryGetValue(copy.Name, out var busy) || !busy.TryGetValue(copy.InstanceId, out var current) || current != data) return;
        Pool(copy);
    }

    private static Scene Target() => TargetScene
        ?? throw new InvalidOperationException("Pools need a scene: a Bootstrap or a pool installer sets PoolingSystem.TargetScene when the scene loads.");
}
