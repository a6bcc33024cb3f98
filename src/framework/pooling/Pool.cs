using Foamride.Engine;

namespace Tarvel;

/// <summary>A pool description kept as an asset (under the resource folder "Pooling").</summary>
public sealed class Pool : Asset, IPoolData
{
    private int capacity;
    private float poolTime;
    private bool dontDestroy;
    private SceneObject template = null!;
    private Component[] cachedComponents = [];

    public int Capacity => capacity;
    public float PoolTime => poolTime;
    public bool DontDestroy => dontDestroy;
    public SceneObject Template => template;
    public Component[] Components => cachedComponents;

    /// <summary>Authoring aid: caches every component of the template.</summary>
    public void GetComponents() => cachedComponents = template.Components.ToArray();
}
