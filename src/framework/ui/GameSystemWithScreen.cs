using Foamride.Engine;

namespace Tarvel;

/// <summary>A game system bound to the scene's one screen of class <typeparamref name="T"/>, fetched when it starts.</summary>
public abstract class GameSystemWithScreen<T> : GameSystem, IStartCallback where T : UIScreen
{
    protected T screen = null!;

    /// <summary>Runs after every creation step of the scene (the registries are complete) and before the first state starts.</summary>
    public virtual void OnStart() => screen = UIManager.GetUIScreen<T>();
}
