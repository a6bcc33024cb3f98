namespace Tarvel;

/// <summary>Marks a game system; the role interfaces below say which lifecycle calls it wants.</summary>
public interface IGameSystem;

/// <summary>Called when the system's state is activated (once per run, or on every entry of a restarting state).</summary>
public interface IIniting : IGameSystem
{
    void OnInit();
}

/// <summary>Called once per frame while the system's state is current, from the frame after activation.</summary>
public interface IUpdating : IGameSystem
{
    void OnUpdate();
}

/// <summary>Called once per physics step while the system's state is current, from the frame after activation.</summary>
public interface IFixedUpdating : IGameSystem
{
    void OnFixedUpdate();
}

/// <summary>Called when an initialised restarting state is left, and for every state when the scene restarts.</summary>
public interface IDisposing : IGameSystem
{
    void OnDispose();
}
