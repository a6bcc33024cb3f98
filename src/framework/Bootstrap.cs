using Foamride.Engine;
using Foamride.Game;

namespace Tarvel;

/// <summary>
/// The framework's root component: the static registry of the running scene (states, current state,
/// systems, objects offered to injection), the four start-up and save events, and the main loop that
/// forwards every frame and physics step to the current state. It starts last (order 500).
/// </summary>
[ExecutionOrder(500)]
public sealed partial class Bootstrap : Component, ICreateCallback, IStartCallback, IFrameCallback, IFixedStepCallback
{
    private static EGamestate lastState;

    /// <summary>The state whose systems the main loop runs; set by the state installer.</summary>
    internal static GameState currentState = null!;

    /// <summary>Every state of the running scene, in registration order.</summary>
    internal static GameState[] gameStates = [];

    /// <summary>Every registered system of the running scene by its exact type.</summary>
    internal static Dictionary<Type, GameSystem> systems = new();

    /// <summary>
    /// The objects injection offers to the systems' fields, oldest first. An object replaces any earlier one
    /// of the same runtime type: the later one would win every field the earlier one fits, so dropping it
    /// changes no injection and keeps old runs' records (and the levels they hold) from piling up.
    /// </summary>
    internal static readonly List<object> itemsToInject = new();

    /// <summary>The host of the running scene, which restarts load through.</summary>
    private static Host? runningHost;

    private GameConfig config = null!;

    public static event Action? OnSaveEvent;
    public static event Action? OnGameStartEvent;
    public static event Action? OnGamePreStartEvent;
    public static event Action<EGamestate>? OnStateChangedEvent;

    /// <summary>The objects offered to injection, oldest first.</summary>
    public static IReadOnlyList<object> ItemsToInject => itemsToInject;

    /// <summary>
    /// The newest offered object that is a <typeparamref name="T"/> (the one injection gives a field of that
    /// type), or null when none is. A backward scan of a handful of entries that allocates nothing, so a
    /// caller may ask every frame.
    /// </summary>
    public static T? LastOffered<T>() where T : class
    {
        for (var i = itemsToInject.Count - 1; i >= 0; i--)
            if (itemsToInject[i] is T item) return item;
        return null;
    }

    /// <summary>Offers <paramref name="item"/> to injection, after the objects offered so far.</summary>
    public static void OfferToInjection(object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var type = item.GetType();
        itemsToInject.RemoveAll(old => old.GetType() == type);
        itemsToInject.Add(item);
    }

    /// <summary>Requests a state change; the state installer carries it out before this returns.</summary>
    public static void ChangeGameState(EGamestate type)
    {
        lastState = GetCurrentGamestate();
        OnStateChangedEvent?.Invoke(type);
    }

    /// <summary>The system registered under exactly <typeparamref name="T"/>; an unregistered type is a lookup failure.</summary>
    public static T GetSystem<T>() where T : GameSystem => (T)systems[typeof(T)];

    public static EGamestate GetCurrentGamestate() => currentState.Type;

    /// <summary>The state that was current when the last state change was requested.</summary>
    public static EGamestate GetLastGamestate() => lastState;

    public void OnCreate()
    {
        // Handlers of the previous scene run are dropped here; nothing else is reset.
        OnSaveEvent = null;
        OnGameStartEvent = null;
        OnGamePreStartEvent = null;
        OnStateChangedEvent = null;
        runningHost = Host;
        // Before any start step: systems may make and lend pools of their own, with or without a pool installer.
        PoolingSystem.TargetScene = Scene;
    }

    public void OnStart()
    {
        if (config is null) throw new InvalidOperationException($"{this} needs its config asset: injection offers it to every system.");
        OfferToInjection(config);
        OfferToInjection(new GameData());
        OfferToInjection(new GameInput());
        OfferToInjection(new GameEvents());
        OnGamePreStartEvent?.Invoke();
        OnGameStartEvent?.Invoke();
    }

    public void OnFrame() => currentState.RunUpdate();

    public void OnFixedStep() => currentState.RunFixedUpdate();
}
