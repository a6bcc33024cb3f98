using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// One phase of the game with its systems. The systems are split by role once, at construction; the
/// state then activates (screens, deferred update lists, initialisation), deactivates (disposal) and
/// runs the per-frame and per-physics-step lists of itself and of the states it includes.
/// </summary>
public sealed class GameState
{
    private static readonly IUpdating[] NoUpdates = [];
    private static readonly IFixedUpdating[] NoFixedUpdates = [];

    /// <param name="systems">The state's systems; an entry that is no <see cref="IGameSystem"/> becomes an empty entry.</param>
    public GameState(EGamestate type, bool isRestarting, EGamestate[] additionalScreens, Component[] systems)
    {
        Systems = Array.ConvertAll(systems, static s => s as IGameSystem);
        StatesIncludingSubstates = [this];
        AdditionalScreens = additionalScreens ?? [];
        this.isRestarting = isRestarting;
        Type = type;
        Setup();
    }

    public IGameSystem?[] Systems { get; private set; }
    public IIniting[] InitingSystem { get; private set; } = [];

    /// <summary>The live per-frame list; empty until the first activation, blanked for one drain at every activation.</summary>
    public IUpdating[]? UpdateSystems { get; private set; }
    public IDisposing[] DisposingSystem { get; private set; } = [];
    public IFixedUpdating[]? FixedUpdateSystems { get; private set; }

    /// <summary>The states acting together while this one is current: included beginning states, this state, included end states.</summary>
    public GameState[] StatesIncludingSubstates { get; private set; }
    public EGamestate[] AdditionalScreens { get; private set; }
    public EGamestate Type { get; private set; }

    /// <summary>True: the state initialises on every activation and disposes on every deactivation.</summary>
    public bool isRestarting { get; private set; }

    private IFixedUpdating[] setupedFixedUpdateSystem = [];
    private IUpdating[] setupedUpdateSystems = [];
    private bool isInited;

    /// <summary>Surrounds this state with included states; their systems then live and run with it.</summary>
    public void ContactStates(IEnumerable<GameState> statesInTheBegining, IEnumerable<GameState> statesInTheEnd) =>
        StatesIncludingSubstates = [.. statesInTheBegining, .. StatesIncludingSubstates, .. statesInTheEnd];

    /// <summary>
    /// For each member in order: open its screens, blank its update lists until the next drain of the
    /// main-thread queue, and initialise its systems (unless it is initialised and not restarting).
    /// </summary>
    public void Activate()
    {
        for (var i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            var state = StatesIncludingSubstates[i];
            HandleScreens(state);
            PrepareUpdatingSystems(state);
            HandleInit(state);
        }
    }

    /// <summary>
    /// <paramref name="ignoreCheck"/> true (scene restart): dispose this state's own systems, whatever their state.
    /// False (state change): dispose the initialised restarting members and mark them uninitialised.
    /// </summary>
    public void Deactivate(bool ignoreCheck)
    {
        if (ignoreCheck)
        {
            foreach (var system in DisposingSystem) system.OnDispose();
            return;
        }
        for (var i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            var state = StatesIncludingSubstates[i];
            if (!state.isRestarting || !state.isInited) continue;
            foreach (var system in state.DisposingSystem) system.OnDispose();
            state.isInited = false;
        }
    }

    /// <summary>Every member's per-frame systems in order; the lists are read anew at each step, so changes made during the pass count.</summary>
    public void RunUpdate()
    {
        for (var i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            var state = StatesIncludingSubstates[i];
            for (var j = 0; state.UpdateSystems is { } list && j < list.Length; j++) list[j].OnUpdate();
        }
    }

    public void RunFixedUpdate()
    {
        for (var i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            var state = StatesIncludingSubstates[i];
            for (var j = 0; state.FixedUpdateSystems is { } list && j < list.Length; j++) list[j].OnFixedUpdate();
        }
    }

    public override string ToString() => $"GameState {Type}";

    private void Setup()
    {
        InitingSystem = Systems.OfType<IIniting>().ToArray();
        DisposingSystem = Systems.OfType<IDisposing>().ToArray();
        setupedUpdateSystems = Systems.OfType<IUpdating>().ToArray();
        setupedFixedUpdateSystem = Systems.OfType<IFixedUpdating>().ToArray();
    }

    private void HandleScreens(GameState state)
    {
        if (ReferenceEquals(state, this)) UIManager.OpenScreen(state.Type);
        foreach (var screen in state.AdditionalScreens) UIManager.OpenScreenAdditionaly(screen);
    }

    private static void PrepareUpdatingSystems(GameState state)
    {
        // The continuation must land in the host's queue, never on a pool thread.
        if (SynchronizationContext.Current is not MainThreadQueue)
            throw new InvalidOperationException("Game states are activated on the host's main thread, inside a frame or a scene load.");
        state.UpdateSystems = NoUpdates;
        state.FixedUpdateSystems = NoFixedUpdates;
        _ = InstallListsAtNextDrain(state);
    }

    /// <summary>Installs the prepared lists when the host next drains its main-thread queue; never cancelled.</summary>
    private static async Task InstallListsAtNextDrain(GameState state)
    {
        await Task.Yield();
        state.FixedUpdateSystems = state.setupedFixedUpdateSystem;
        state.UpdateSystems = state.setupedUpdateSystems;
    }

    private static void HandleInit(GameState state)
    {
        if (!state.isRestarting && state.isInited) return;
        foreach (var system in state.InitingSystem) system.OnInit();
        state.isInited = true;
    }
}
