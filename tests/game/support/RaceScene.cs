using Foamride.Game;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A game scene built in code the way the scene file lays it out: the framework root with Bootstrap and the
/// installers, one setuper per state (Load allows Game, Game allows Victory and Lose, the results allow
/// nothing) with its systems as children, the UI with the four screens and their widgets, a player chair and
/// the level templates the loader copies from.
/// </summary>
public sealed class RaceScene
{
    private readonly GameSceneBuilder scene = new();

    public RaceScene()
    {
        scene.State(EGamestate.Load, [EGamestate.Game]);
        scene.State(EGamestate.Game, [EGamestate.Victory, EGamestate.Lose]);
        scene.State(EGamestate.Victory, []);
        scene.State(EGamestate.Lose, []);
        scene.Order = [EGamestate.Load, EGamestate.Game];

        LoadScreen = scene.Screen<LoadUIScreen>(EGamestate.Load, out _);

        GameScreen = scene.Screen<GameUIScreen>(EGamestate.Game, out var gameRoot);
        LevelNumberText = Widget<UiText>(gameRoot, "LevelNumber");
        LevelNumberText.Text = "LEVEL ?";
        FuelSlider = Widget<UiSlider>(gameRoot, "Fuel");
        FuelSlider.MaxValue = 100f;
        StartWindow = GameSceneBuilder.Child(gameRoot, "StartWindow");
        GamePlaceText = Widget<UiText>(gameRoot, "Place");
        GamePlaceText.Text = AuthoredPlaceText;
        GameScreen.With("_levelNumberText", LevelNumberText).With("_fuelAmountSlider", FuelSlider).With("_startWindow", StartWindow)
            .With("_playerPlaceText", GamePlaceText);

        VictoryScreen = scene.Screen<VictoryUIScreen>(EGamestate.Victory, out var victoryRoot);
        NextLevelButton = Widget<UiButton>(victoryRoot, "NextLevelButton");
        VictoryPlaceText = Widget<UiText>(victoryRoot, "Place");
        VictoryPlaceText.Text = AuthoredPlaceText;
        VictoryScreen.With("_nextLevelButton", NextLevelButton).With("_playerPlaceText", VictoryPlaceText);

        LoseScreen = scene.Screen<LoseUIScreen>(EGamestate.Lose, out var loseRoot);
        RestartButton = Widget<UiButton>(loseRoot, "RestartButton");
        LosePlaceText = Widget<UiText>(loseRoot, "Place");
        LosePlaceText.Text = AuthoredPlaceText;
        LoseScreen.With("_restartButton", RestartButton).With("_playerPlaceText", LosePlaceText);

        PlayerObject = new SceneObject("Player");
        PlayerObject.Transform.Position = new Vector3(0f, 1f, 0f);
        PlayerObject.AddComponent<BoxCollider>();
        var body = PlayerObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Player = PlayerObject.AddComponent<Player>();
    }

    /// <summary>
    /// Shared by the place texts of the game, victory and lose screens, so a test can compare
    /// against it to see whether a text has been replaced.
    /// </summary>
    public const string AuthoredPlaceText = "YOU ARE ...";

    public EGamestate[] Order
    {
        get => scene.Order!;
        set => scene.Order = value;
    }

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
    public T System<T>(EGamestate state) where T : GameSystem, new() => scene.System(state, new T());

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

    public void AddRoot(SceneObject root) => scene.Add(root);

    /// <summary>The scene, its player chair the first root after the UI.</summary>
    public SceneContent Build() => scene.Build("race test", [PlayerObject]);

    private static T Widget<T>(SceneObject parent, string name) where T : Widget, new() => GameSceneBuilder.Widget<T>(parent, name);
}
