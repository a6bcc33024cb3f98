/*
 * Carries its constructor's arguments unchanged to PoolingSystem, whose InitPool overload for a
 * bare template builds one and registers it under the template's name.
 */
using Foamride.Engine;

namespace Tarvel;

/// <summary>A pool description made in code; it caches no components.</summary>
public sealed class PoolingData : IPoolData
{
    private readonly int capacity;
    private readonly float poolTime;
    private readonly bool dontDestroy;
    private readonly SceneObject template;
    private readonly Component[] components;

    public PoolingData(SceneObject template, int capacity, bool dontDestroy, float poolTime)
    {
        this.template = template;
        this.capacity = capacity;
        this.dontDestroy = dontDestroy;
        this.poolTime = poolTime;
        // Empty rather than null because ExtendPool loops over it for each copy;
        // PoolingSystem.GetComponent therefore fails its lookup on such a pool.
        components = [];
    }

    public int Capacity => capacity;
    public float PoolTime => poolTime;
    public bool DontDestroy => dontDestroy;
    public SceneObject Template => template;
    public Component[] Components => components;
}
