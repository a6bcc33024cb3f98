using Microsoft.Extensions.Time.Testing;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A real host running a game scene built in code the way the scene file lays it out: the framework root
/// (bootstrap and installers), one state object per state with its systems as children, a UI root with
/// the manager and the screens, and whatever course objects the test adds. Failing callbacks fail the test.
/// </summary>
internal sealed class GameTestScene
{
    /// <summary>One physics step per frame.</summary>
    public const float Frame = TestHost.OnePhysicsStep;

    private readonly GameSceneBuilder scene = new();

    /// <param name="settings">Where saved progress is kept; share one between scenes to see a run's save in the next.</param>
    public GameTestScene(ISettingsStore? settings = null)
    {
        Host = TestHost.Create(TestHost.Options(Log, Clock, settings), Build);
    }

    public Host Host { get; }
    public LogCapture Log { get; } = new();
    public FakeTimeProvider Clock { get; } = new();
    public Asset[] AdditionalInjections { get; set; } = [];

    /// <summary>Adds a state description; <see cref="System{T}"/> puts systems under it.</summary>
    public GameTestScene State(EGamestate type, params EGamestate[] allowed)
    {
        scene.State(type, allowed, $"{type} state");
        return this;
    }

    /// <summary>A system under the state's object, in the order added (the order of its <c>OnInit</c>).</summary>
    public T System<T>(EGamestate state) where T : GameSystem, new() => scene.System(state, new T());

    /// <summary>A screen of <paramref name="type"/> whose root is its first child.</summary>
    public T Screen<T>(EGamestate type) where T : UIScreen, new() => scene.Screen<T>(type, out _, $"{type} screen", $"{type} root");

    /// <summary>A root object of the course (the test builds its content).</summary>
    public SceneObject Course(SceneObject root) => scene.Add(root);

    /// <summary>Loads the scene: start-up runs, the first state (the first added) is activated.</summary>
    public GameTestScene Start()
    {
        Host.LoadSceneNow(0);
        return this;
    }

    public void RunFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(Frame);
    }

    /// <summary>The shared records as the systems received them.</summary>
    public T Shared<T>() where T : class => Offered.Last<T>();

    private SceneContent Build()
    {
        scene.AdditionalInjections = AdditionalInjections;
        return scene.Build("game test");
    }
}
