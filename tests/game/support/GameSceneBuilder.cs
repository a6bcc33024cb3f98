namespace Foamride.Game.Tests.Support;

/// <summary>
/// A game scene built in code the way the scene file lays it out: the framework root (bootstrap and the
/// installers), one object per state whose children carry its systems in the order added, the UI root (the
/// manager, a background and the screens) and the scene's other roots, in that order. Each build makes the
/// framework and UI roots afresh and hangs the states, screens and roots made so far under them again.
/// </summary>
public sealed class GameSceneBuilder
{
    private readonly List<(EGamestate Type, SceneObject Setuper)> states = new();
    private readonly List<SceneObject> screens = new();
    private readonly List<SceneObject> roots = new();

    /// <summary>The states the state installer starts with; the first state added when none are set.</summary>
    public EGamestate[]? Order { get; set; }

    /// <summary>What the injections installer offers besides the framework's records.</summary>
    public Asset[] AdditionalInjections { get; set; } = [];

    /// <summary>Whether the UI manager has a background image to show behind the screens.</summary>
    public bool Background { get; set; } = true;

    /// <summary>Adds a state description on an object of its own (<paramref name="name"/>, or the state's name).</summary>
    public SceneObject State(EGamestate type, EGamestate[] allowed, string? name = null)
    {
        var obj = new SceneObject(name ?? type.ToString());
        obj.AddComponent(new GameStateSetuper().With("type", type).With("allowedTransitions", allowed));
        states.Add((type, obj));
        return obj;
    }

    /// <summary>Puts <paramref name="system"/> on an object of its own, the next child of the state's object.</summary>
    public T System<T>(EGamestate state, T system) where T : GameSystem
    {
        var child = new SceneObject(system.GetType().Name);
        child.AddComponent(system);
        child.Transform.SetParent(states.First(s => s.Type == state).Setuper.Transform);
        return system;
    }

    /// <summary>A screen of <paramref name="type"/> on the UI root, with <paramref name="root"/> (its first child) to hold its widgets.</summary>
    public T Screen<T>(EGamestate type, out SceneObject root, string? name = null, string? rootName = null) where T : UIScreen, new()
    {
        var obj = new SceneObject(name ?? $"{type}Screen");
        var screen = obj.AddComponent<T>().With("type", type);
        root = Child(obj, rootName ?? $"{type}Root");
        screens.Add(obj);
        return screen;
    }

    /// <summary>A widget of its own object, the next child of <paramref name="parent"/>.</summary>
    public static T Widget<T>(SceneObject parent, string name) where T : Component, new() => Child(parent, name).AddComponent<T>();

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>A root of the scene after the UI, in the order added.</summary>
    public SceneObject Add(SceneObject root)
    {
        roots.Add(root);
        return root;
    }

    /// <summary>The scene: the roots added so far, then <paramref name="more"/>.</summary>
    public SceneContent Build(string name, params IEnumerable<SceneObject> more)
    {
        var framework = new SceneObject("Framework");
        framework.AddComponent(new Bootstrap().With("config", new GameConfig { AssetName = "config" }));
        framework.AddComponent(new GameStateInstaller()
            .With("useArray", true)
            .With("getFromScene", true)
            .With("gameStatesOrder", Order ?? [states[0].Type]));
        framework.AddComponent<PlayerDataInstaller>();
        framework.AddComponent(new InjectionsInstaller().With("additionalInjections", AdditionalInjections));
        return new SceneContent(name, [framework, .. states.Select(s => s.Setuper), BuildUi(), .. roots, .. more]);
    }

    private SceneObject BuildUi()
    {
        var ui = new SceneObject("UI");
        var manager = new UIManager();
        if (Background) manager.With("backgroundScreen", Widget<UiImage>(ui, "Background"));
        ui.AddComponent(manager);
        foreach (var screen in screens) screen.Transform.SetParent(ui.Transform);
        return ui;
    }
}
