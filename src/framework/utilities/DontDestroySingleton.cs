using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// A component class with one instance that survives scene loads. A later component of the class is
/// destroyed at once together with its scene object.
/// </summary>
public abstract class DontDestroySingleton<T> : Component, ICreateCallback where T : DontDestroySingleton<T>
{
    public static T? Instance { get; private set; }

    /// <summary>Claims the instance, or removes this newer copy. Overrides call this first and stop if this component was destroyed.</summary>
    public virtual void OnCreate()
    {
        if (Instance == null)
        {
            Instance = (T)this;
            Scene.KeepAcrossLoads(SceneObject);
        }
        else
        {
            Scene.DestroyImmediate(SceneObject);
        }
    }
}
