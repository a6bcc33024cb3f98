using Foamride.Engine;

namespace Tarvel;

/// <summary>Creates the pools at scene start from every <see cref="Pool"/> asset under the resource folder <c>loadingPath</c>.</summary>
[ExecutionOrder(10)]
public sealed class PoolInstaller : Component, IStartCallback
{
    private bool usePooling;
    private int baseCapacity;
    [ResourceFolder] private string loadingPath = "Pooling";

    public void OnStart()
    {
        if (!usePooling) return;
        PoolingSystem.TargetScene = Scene;
        var resources = Host.Resources
            ?? throw new InvalidOperationException($"{this} loads pool assets, but the host has no resource folders.");
        PoolingSystem.Init(resources.LoadAll<Pool>(loadingPath), baseCapacity);
    }
}
