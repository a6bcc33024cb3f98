using Foamride.Engine;
using Foamride.Engine.UI;
using Tarvel;

namespace Foamride.Framework.Tests;

/// <summary>
/// Builds a framework scene in code, the way scene files lay it out: a root with <see cref="Bootstrap"/> and
/// the installers, one <see cref="GameStateSetuper"/> object per state with its systems as children, and a UI
/// root with the manager, the background image and the screens.
/// </summary>
public sealed class FrameworkScene
{
    private readonly List<(SceneObject Setuper, EGamestate Type)> states = new();
    private readonly List<SceneObject> screens = new();
    private readonly List<SceneObject> extraRoots = new();

    public Journal Journal { get; } = new();
    public GameConfig Config { get; } = new() { AssetName = "config" };
    public EGamestate[] Order { get; set; } = [EGamestate.Load, EGamestate.Game];
    public Asset[] AdditionalInjections { get; set; } = [];

    public Bootstrap Bootstrap { get; private set; } = null!;
    public UiImage Background { get; private set; } = null!;

    /// <summary>Adds a state description; systems go under it with <see cref="System{T}"/>.</summary>
    public GameStateSetuper State(EGamestate type, EGamestate[]? allowed = null, bool restarting = false,
        EGamestate[]? begin = null, EGamestate[]? end = null, EGamestate[]? screens = null)
    {
        var obj = new SceneObject($"{type} state");
        var setuper = new GameStateSetuper()
            .With("type", type)
            .With("isRestarting", restarting)
            .With("allowedTransitions", allowed ?? Array.Empty<EGamestate>())
            .With("useAdditionalStates", begin is not null || end is not null)
            .With("additionalStatesInTheBegining", begin ?? Array.Empty<EGamestate>())
            .With("additionalStatesInTheEnd", end ?? Array.Empty<EGamestate>())
            .With("useAdditionalScreens", screens is not null)
            .With("additionalScreens", screens ?? Array.Empty<EGamestate>());
        obj.AddComponent(setuper);
        states.Add((obj, type));
        return setuper;
    }

    /// <summary>The usual four: Load allows Game, Game allows Victory and Lose, the results allow nothing.</summary>
    public FrameworkScene FourStates()
    {
        State(EGamestate.Load, [EGamestate.Game]);
        State(EGamestate.Game, [EGamestate.Victory, EGamestate.Lose]);
        State(EGamestate.Victory);
        State(EGamestate.Lose);
        return this;
    }

    public T System<T>(EGamestate state, bool active = true) where T : GameSystem, new()
    {
        var child = new SceneObject(typeof(T).Name);
        var system = child.AddComponent<T>();
        if (system is ProbeSystem probe) probe.Journal = Journal;
        if (!active) child.SetActive(false);
        child.Transform.SetParent(SetuperOf(state).Transform);
        return system;
    }

    /// <summary>A screen of <paramref name="type"/> whose root is its first child.</summary>
    public T Screen<T>(EGamestate type) where T : UIScreen, new()
    {
        var obj = new SceneObject($"{type} screen");
        var screen = new T().With("type", type);
        obj.AddComponent(screen);
        new SceneObject($"{type} root").Transform.SetParent(obj.Transform);
        screens.Add(obj);
        return screen;
    }

    public void AddRoot(SceneObject root) => extraRoots.Add(root);

    public SceneContent Build()
    {
        var root = new SceneObject("Framework");
        Bootstrap = new Bootstrap().With("config", Config);
        root.AddComponent(Bootstrap);
        root.AddComponent(new GameStateInstaller()
            .With("useArray", true)
            .With("getFromScene", true)
            .With("gameStatesOrder", Order));
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent(new InjectionsInstaller().With("additionalInjections", AdditionalInjections));

        var ui = new SceneObject("UI");
        var background = new SceneObject("Background");
        Background = background.AddComponent<UiImage>();
        background.Transform.SetParent(ui.Transform);
        ui.AddComponent(new UIManager().With("backgroundScreen", Background));
        foreach (var screen in screens) screen.Transform.SetParent(ui.Transform);

        return new SceneContent("framework test", [root, .. states.Select(s => s.Setuper), ui, .. extraRoots]);
    }

    private SceneObject SetuperOf(EGamestate type) => states.First(s => s.Type == type).Setuper;
}
