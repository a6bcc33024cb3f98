/*
 * Turns the scene's GameStateSetuper components into GameState objects held by one FSMProcessor,
 * then drives that machine for the rest of the run. OnStart builds the states and fills
 * Bootstrap's static registry, which injection and the main loop read, so it has to run before
 * them. After that, control comes back through Bootstrap's events: game start activates the
 * ordered states, and each requested change passes through ChangeGameState.
 */
using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// Builds the game states and the state machine from the scene's state descriptions, publishes them on
/// <see cref="Bootstrap"/>, activates the start-up order when the game starts and carries out every state change.
/// </summary>
[ExecutionOrder(10)]
public sealed class GameStateInstaller : Component, IStartCallback
{
    private bool useArray;
    private bool getFromScene;
    private EGamestate[] gameStatesOrder = [];
    private EGamestate firstGameState;
    private GameStateSetuper[] gameStateSetupers = [];
    private FSMProcessor<EGamestate, GameState> fsm = null!;
    private EGamestate[] statesOrder = [];

    public void OnStart()
    {
        InstallGameStates(out fsm, out statesOrder);
        // Bootstrap empties its events in OnCreate, so handlers are added in the start step,
        // before Bootstrap's own later start raises them.
        Bootstrap.OnGameStartEvent += ActivateStates;
        Bootstrap.OnStateChangedEvent += ChangeGameState;
    }

    private void InstallGameStates(out FSMProcessor<EGamestate, GameState> fsm, out EGamestate[] order)
    {
        order = useArray ? (EGamestate[])gameStatesOrder.Clone() : [firstGameState];
        fsm = new FSMProcessor<EGamestate, GameState> { Log = Host.Log, Clock = Host.Clock };
        ProcessWithSceneObjects(fsm);
    }

    private void ProcessWithSceneObjects(FSMProcessor<EGamestate, GameState> fsm)
    {
        var setupers = getFromScene ? Scene.FindAll<GameStateSetuper>().ToArray() : gameStateSetupers;
        var systems = new Dictionary<Type, GameSystem>();
        foreach (var setuper in setupers)
        {
            var list = new List<GameSystem>();
            foreach (var child in setuper.Transform.Children)
            {
                if (!child.SceneObject.ActiveSelf) continue;
                var system = child.SceneObject.GetComponent<GameSystem>();
                if (system is null) continue;
                // Keyed by exact type across all states, so a second active system of the same
                // type under any setuper throws.
                systems.Add(system.GetType(), system);
                list.Add(system);
            }
            var screens = setuper.UseAdditionalScreens ? setuper.AdditionalScreens : [];
            var state = new GameState(setuper.Type, setuper.IsRestarting, screens, list.ToArray());
            fsm.AddState(setuper.Type, state, setuper.AllowedTransitions);
        }
        // Needs a second pass: GetState fails on an unregistered key, and a setuper may include a
        // state listed after it.
        foreach (var setuper in setupers)
        {
            if (!setuper.UseAdditionalStates) continue;
            var state = fsm.GetState(setuper.Type);
            var beginning = setuper.AdditionalStatesInTheBegining.Select(fsm.GetState).ToArray();
            var end = setuper.AdditionalStatesInTheEnd.Select(fsm.GetState).ToArray();
            state.ContactStates(beginning, end);
        }
        fsm.SetState(useArray ? gameStatesOrder[0] : firstGameState);
        Bootstrap.gameStates = fsm.GetAllStates();
        Bootstrap.systems = systems;
        Bootstrap.currentState = fsm.State!;
    }

    private void ActivateStates()
    {
        fsm.State!.Activate();
        // Index 0 is already active. With the order Load, Game, Load is activated and then left
        // for Game, so Load must allow Game.
        for (var i = 1; i < statesOrder.Length; i++) ChangeGameState(statesOrder[i]);
    }

    private void ChangeGameState(EGamestate type)
    {
        fsm.State!.Deactivate(false);
        fsm.ChangeState(type);
        fsm.State!.Activate();
        // Assigned after Activate, so GetCurrentGamestate called from an OnInit still returns the
        // state being left.
        Bootstrap.currentState = fsm.State;
    }
}
