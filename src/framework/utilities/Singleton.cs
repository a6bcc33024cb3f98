using Foamride.Engine;

namespace Tarvel;

/// <summary>A component class with one instance: the first live one created. Later ones stay alive but are not the instance.</summary>
public abstract class Singleton<T> : Component, ICreateCallback where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    /// <summary>Claims the instance when there is none (or it was destroyed). Overrides call this first.</summary>
    public virtual void OnCreate()
    {
        if (Instance == null) Instance = (T)this;
    }
}
