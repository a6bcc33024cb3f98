/*
 * Assembles the object tree of a race for tests that need the whole state flow without a scene
 * file. The constructor makes the state setupers, the UI and a default chair; the test then adds
 * systems, levels, roots or another chair, and Build gathers it all into a SceneContent. Whatever
 * should be in the scene from the start must therefore be set before Build. RaceRun follows this
 * order and makes a new RaceScene for each load, since Build reuses the objects held here.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Physics;
using Foamride.Engine.UI;
using Foamride.Game;
using Tarvel;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A game scene built in code the way the scene file lays it out: the framework root with Bootstrap and the
/// installers, one setuper per state (Load allows Game, Game allows Victory and Lose, the results allow
/// nothing) with its systems as children, the UI with the four screens and their widgets, a player chair and
/// the level templates the loader copies from.
/// </summary>
public sealed class RaceScene
{
    /// <summary>
    /// Filled through State in the constructor and read by System, so asking for a system under a
    /// state with no entry throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<EGamestate, SceneObject> setupers = new();
    private readonly SceneObject ui = new("UI");
    private readonly List<SceneObject> extraRoots = new();

    public RaceScene()
    {
        State(EGamestate.Load, [EGamestate.Game]);
        State(EGamestate.Game, [EGamestate.Victory, EGamestate.Lose]);
        State(EGamestate.Victory, []);
        State(EGamestate.Lose, []);

        var background = new SceneObject("Background");
        background.Transform.SetParent(ui.Transform);
        ui.AddComponent(new UIManager().With("backgroundScreen", background.AddComponent<UiImage>()));

        // The screen root is discarded because this screen gets no widgets here.
        var load = Screen<LoadUIScreen>(EGamestate.Load, out _);
        LoadScreen = load;

        // Widgets go under the root handed back by Screen, not under the screen object itself, so
        // they can be shown or hidden with that root.
        GameScreen = Screen<GameUIScreen>(EGamestate.Game, out var gameRoot);
        LevelNumberText = Widget<UiText>(gameRoot, "LevelNumber");
        LevelNumberText.Text = "LEVEL ?";
        FuelSlider = Widget<UiSlider>(gameRoot, "Fuel");
        FuelSlider.MaxValue = 100f;
        StartWindow = new SceneObject("StartWindow");
        StartWindow.Transform.SetParent(gameRoot.Transform);
        GamePlaceText = Widget<UiText>(gameRoot, "Place");
        GamePlaceText.Text = AuthoredPlaceText;
        // Fields are named by strings that the compiler doesn't check against the screen class; a
        // renamed field has to be changed here by hand.
        GameScreen.With("_levelNumberText", LevelNumberText).With("_fuelAmountSlider", FuelSlider).With("_startWindow", StartWindow)
            .With("_playerPlaceText", GamePlaceText);

        VictoryScreen = Screen<VictoryUIScreen>(EGamestate.Victory, out var victoryRoot);
        NextLevelButton = Widget<UiButton>(victoryRoot, "NextLevelButton");
        VictoryPlaceText = Widget<UiText>(victoryRoot, "Place");
        VictoryPlaceText.Text = AuthoredPlaceText;
        VictoryScreen.With("_nextLevelButton", NextLevelButton).With("_playerPlaceText", VictoryPlaceText);

        LoseScreen = Screen<LoseUIScreen>(EGamestate.Lose, out var loseRoot);
        RestartButton = Widget<UiButton>(loseRoot, "RestartButton");
        LosePlaceText = Widget<UiText>(loseRoot, "Place");
        LosePlaceText.Text = AuthoredPlaceText;
        LoseScreen.With("_restartButton", RestartButton).With("_playerPlaceText", LosePlaceText);

        PlayerObject = new SceneObject("Player");
        PlayerObject.Transform.Position = new Vector3(0f, 1f, 0f);
        PlayerObject.AddComponent<BoxCollider>();
        var body = PlayerObject.AddComponent<PhysicsBody>();
        // Kinematic and without gravity, the chair isn't pulled off its spot by the simulation, so
        // a test can place it by its Transform, as RaceRun.PlaceChairOnFinish does.
        body.IsKinematic = true;
        body.UseGravity = false;
        Player = PlayerObject.AddComponent<Player>();
    }

    /// <summary>
    /// Shared by the place texts of the game, victory and lose screens, so a test can compare
    /// against it to see whether a text has been replaced.
    /// </summary>
    public const string AuthoredPlaceText = "YOU ARE ...";

    /// <summary>
    /// Read when Build runs, so a test that wants another order sets it earlier. Victory and Lose
    /// have setupers but aren't listed by default.
    /// </summary>
    public EGamestate[] Order { get; set; } = [EGamestate.Load, EGamestate.Game];

    /// <summary>The level templates, in play order; none of them is in the scene.</summary>
    public List<SceneObject> Levels { get; } = new();

    public LoadUIScreen LoadScreen { get; }
    public GameUIScreen GameScreen { get; }
    public UiText LevelNumberText { get; }
    public UiSlider FuelSlider { get; }
    public SceneObject StartWindow { get; }
    public UiText GamePlaceText { get; }
    public VictoryUIScreen VictoryScreen { get; }
    public UiButton NextLevelButton { get; }
    public UiText VictoryPlaceText { get; }
    public LoseUIScreen LoseScreen { get; }
    public UiButton RestartButton { get; }
    public UiText LosePlaceText { get; }
    public SceneObject PlayerObject { get; private set; }
    public Player Player { get; private set; }

    /// <summary>Races <paramref name="chair"/> (a copy of the player template, say) instead of the bare kinematic chair.</summary>
    public RaceScene UsePlayer(SceneObject chair)
    {
        // Build lists just the current PlayerObject, so the chair replaced here stays out of the
        // scene. Object and component change together to keep both properties on the same chair.
        PlayerObject = chair;
        Player = chair.GetComponent<Player>() ?? throw new ArgumentException($"{chair} carries no {nameof(Game.Player)}.", nameof(chair));
        return this;
    }

    /// <summary>Adds <typeparamref name="T"/> as the next child of the state's setuper.</summary>
    public T System<T>(EGamestate state) where T : GameSystem, new()
    {
        // Children follow the order of the calls, so the sequence in which a test adds systems to
        // one state matters.
        var child = new SceneObject(typeof(T).Name);
        var system = child.AddComponent<T>();
        child.Transform.SetParent(setupers[state].Transform);
        return system;
    }

    /// <summary>
    /// The flow's systems as the game scene holds them: the loader and the start report where a run begins,
    /// the course-wiring systems after them, the result systems in the non-restarting Victory and Lose.
    /// </summary>
    public RaceScene FlowSystems(float playerDecelerationSpeed = 2f, int levels = 3, Func<int, SceneObject>? level = null)
    {
        // Numbers start at 1, so levels = 3 asks for 1, 2 and 3. A missing factory, or one that
        // returns null for a number, falls back to the standard course. Templates already in
        // Levels stay in front of these.
        for (var n = 1; n <= levels; n++) Levels.Add(level?.Invoke(n) ?? LevelTemplates.Course(n));
        // ToArray takes a snapshot: a template added to Levels after this call doesn't reach the
        // loader.
        System<LevelLoadingSystem>(EGamestate.Load).With("_levels", Levels.ToArray());
        System<GameStartAnalyticsSystem>(EGamestate.Load);
        System<GameUIHandlerSystem>(EGamestate.Game);
        System<GameStartingSystem>(EGamestate.Game)
            .With("_disableLightColor", LevelTemplates.Off)
            .With("_startGameLightColor", LevelTemplates.Go);
        System<LevelCompleteSystem>(EGamestate.Game).With("_playerDecelerationSpeed", playerDecelerationSpeed);
        System<LevelFailedSystem>(EGamestate.Game);
        System<GameVictoryAnalyticsSystem>(EGamestate.Victory);
        System<LevelNextSystem>(EGamestate.Victory);
        System<GameLoseAnalyticsSystem>(EGamestate.Lose);
        System<LevelRestartSystem>(EGamestate.Lose);
        return this;
    }

    public void AddRoot(SceneObject root) => extraRoots.Add(root);

    /// <summary>
    /// Makes a new framework root on each call, but the setupers, UI, chair and extra roots are the
    /// same objects every time, so one RaceScene should serve one load.
    /// </summary>
    public SceneContent Build()
    {
        var root = new SceneObject("Framework");
        root.AddComponent(new Bootstrap().With("config", new GameConfig { AssetName = "config" }));
        root.AddComponent(new GameStateInstaller()
            .With("useArray", true)
            .With("getFromScene", true)
            .With("gameStatesOrder", Order));
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent(new InjectionsInstaller().With("additionalInjections", Array.Empty<Asset>()));
        // The level templates are left out on purpose of this list: they reach the game through
        // the loading system's _levels field.
        return new SceneContent("race test", [root, .. setupers.Values, ui, PlayerObject, .. extraRoots]);
    }

    /// <summary>
    /// The additional states and screens are set to empty arrays, so each state is described by its
    /// type and allowed transitions alone. A second call for the same type throws at the
    /// dictionary's Add.
    /// </summary>
    private void State(EGamestate type, EGamestate[] allowed)
    {
        var obj = new SceneObject(type.ToString());
        obj.AddComponent(new GameStateSetuper()
            .With("type", type)
            .With("allowedTransitions", allowed)
            .With("additionalStatesInTheBegining", Array.Empty<EGamestate>())
            .With("additionalStatesInTheEnd", Array.Empty<EGamestate>())
            .With("additionalScreens", Array.Empty<EGamestate>()));
        setupers.Add(type, obj);
    }

    /// <summary>
    /// The type is set before the component is attached, so the screen already knows its state when
    /// it joins the object. The root is made as the first child, ahead of anything a caller adds.
    /// </summary>
    private T Screen<T>(EGamestate type, out SceneObject screenRoot) where T : UIScreen, new()
    {
        var obj = new SceneObject($"{type}Screen");
        var screen = new T().With("type", type);
        obj.AddComponent(screen);
        screenRoot = new SceneObject($"{type}Root");
        screenRoot.Transform.SetParent(obj.Transform);
        obj.Transform.SetParent(ui.Transform);
        return screen;
    }

    private static T Widget<T>(SceneObject parent, string name) where T : Widget, new()
    {
        var obj = new SceneObject(name);
        // Parented before the component is added, so the widget is created already in its place in
        // the screen's tree.
        obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent<T>();
    }
}
