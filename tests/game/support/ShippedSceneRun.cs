using Microsoft.Extensions.Time.Testing;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// The shipped game scene, with its systems, screens and player template as they ship, playing a level of the
/// test's own: a copy of the shipped assets whose level 1 is that level. A real host at 60 frames a second,
/// fresh progress (so level 1 loads), and a pointer the test holds.
/// </summary>
public sealed class ShippedSceneRun : IDisposable
{
    private readonly TempFolder folder = new();

    public ShippedSceneRun(string levelText)
    {
        GameAssets.CopyShippedTo(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, "levels", "level-01.json"), levelText);
        Host = new Host(TestHost.Options(Log, Clock));
        Host.UseSceneData(new AssetLibrary(AssetsRoot.Locate(folder.Path), GameAssets.Types));
        Host.Input.Source = Pointer;
        Host.LoadSceneNow(0);
    }

    public Host Host { get; }
    public LogCapture Log { get; } = new();
    public FakeTimeProvider Clock { get; } = new();

    /// <summary>Held low in the middle of the screen: the chair rides straight on along the road.</summary>
    public TestPointer Pointer { get; } = new() { Position = new Vector2(270f, 700f) };

    public GameData Data => Offered.Last<GameData>();
    public GameEvents Events => Offered.Last<GameEvents>();
    public EGamestate State => Bootstrap.GetCurrentGamestate();

    /// <summary>The player chair now: the scene's first, then each respawned one.</summary>
    public Player Player => Host.Scene.FindFirst<Player>()!;

    public Transform Camera => Host.Scene.FindFirst<Camera>()!.Transform;
    public Transform Level => Data.LevelProperites.CurrentLevelObject!.Transform;

    public void RunFrames(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds after one, and returns how many ran; fails after <paramref name="limit"/>.</summary>
    public int RunUntil(Func<bool> done, int limit = 1200, Action? eachFrame = null)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            Host.Frame(TestHost.Frame);
            eachFrame?.Invoke();
            if (done()) return frames;
        }
        throw new TimeoutException($"Still waiting after {limit} frames (state {State}, chair at {Player.Transform.Position}).");
    }

    public void Dispose() => folder.Dispose();
}
