namespace Foamride.Game.Tests.Support;

/// <summary>A host running one <see cref="RidingScene"/>, with a pointer the test drives and the shared records at hand.</summary>
public sealed class RidingRun
{
    public RidingRun(RidingScene scene, bool physics = true)
    {
        Host = TestHost.Create(TestHost.Options(Log), scene.Build);
        if (!physics) Host.Physics = Foamride.Engine.Physics.NoPhysics.Instance;
        Host.Input.Source = Pointer;
        Host.LoadSceneNow(0);
        // The start steps (installers, injection, the first state's OnInit) run in the first frame; the
        // state's systems are called from the frame after.
        Host.Frame(TestHost.Frame);
    }

    public Host Host { get; }
    public TestPointer Pointer { get; } = new();
    public LogCapture Log { get; } = new();

    /// <summary>The records injection handed to the systems of this run.</summary>
    public Tarvel.GameData Data => Offered.Last<Tarvel.GameData>();
    public Tarvel.GameInput Input => Offered.Last<Tarvel.GameInput>();
    public GameEvents Events => Offered.Last<GameEvents>();

    public void Frames(int count, float dt = TestHost.Frame) => Host.RunFrames(count, dt);

    /// <summary>Runs whole frames of one physics step each, <paramref name="seconds"/> of game time in all.</summary>
    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / TestHost.OnePhysicsStep), TestHost.OnePhysicsStep);
}
