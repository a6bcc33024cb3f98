using Foamride.Engine;

namespace Tarvel;

/// <summary>Describes one pool of copies of a template; the template's name is the pool's key.</summary>
public interface IPoolData
{
    /// <summary>Copies made when the pool is created; 0 or less means <see cref="PoolingSystem.baseCapacity"/>.</summary>
    int Capacity { get; }

    /// <summary>Seconds of wall-clock time after which a lent copy comes back by itself; 0 or less means never.</summary>
    float PoolTime { get; }

    /// <summary>The pool, its copies and its group object survive scene loads.</summary>
    bool DontDestroy { get; }

    SceneObject Template { get; }

    /// <summary>Components of the template whose counterparts on each copy are cached by class.</summary>
    Component[] Components { get; }
}
