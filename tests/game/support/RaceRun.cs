using System.Text.Json;
using Foamride.Engine.Platform;
using Foamride.Game;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A real host running a <see cref="RaceScene"/>: each load builds the scene afresh through the test's
/// set-up, progress lives in an in-memory store, the analytics stand-in writes to a temporary folder and the
/// pointer is the test's. Every frame is one physics step long.
/// </summary>
public sealed class RaceRun : IDisposable
{
    public const string SaveKey = "saveKey";

    private readonly TempFolder folder = new();
    private readonly CodeScenes scenes;

    public RaceRun(Action<RaceScene> setUp, int seed = TestHost.DefaultSeed)
    {
        scenes = new CodeScenes(() =>
        {
            var scene = new RaceScene();
            setUp(scene);
            Scene = scene;
            return scene.Build();
        });
        Host = TestHost.Create(TestHost.Options(Log, Clock, Settings, seed), scenes);
        Host.Analytics = AnalyticsStandIn.InDataFolder(folder.Path, Host.Log, Clock);
        Host.Input.Source = Pointer;
    }

    public Host Host { get; }
    public LogCapture Log { get; } = new();
    public FakeTimeProvider Clock { get; } = new();
    public MemorySettingsStore Settings { get; } = new();
    public TestPointer Pointer { get; } = new() { Position = new Vector2(270f, 700f) };

    /// <summary>The scene of the latest load.</summary>
    public RaceScene Scene { get; private set; } = null!;
    public int Loads => scenes.Loads;

    public GameData GameData => Offered.Last<GameData>();
    public GameEvents Events => Offered.Last<GameEvents>();
    public PlayerData PlayerData => Offered.Last<PlayerData>();
    public EGamestate State => Bootstrap.GetCurrentGamestate();

    public string? SavedDocument => Settings.HasKey(SaveKey) ? Settings.GetString(SaveKey) : null;

    /// <summary>Stores progress as an earlier run would have saved it.</summary>
    public RaceRun WithProgress(int completed, int next)
    {
        Settings.SetString(SaveKey, $$$"""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":{{{completed}}},"CurrentLevelNumber":{{{next}}}}}""");
        return this;
    }

    public RaceRun Start()
    {
        Host.LoadSceneNow(0);
        return this;
    }

    public void RunFrames(int frames = 1) => Host.RunFrames(frames, TestHost.OnePhysicsStep);

    /// <summary>Runs <paramref name="action"/> inside the next frame (state changes happen on the main thread, in a frame).</summary>
    public void InNextFrame(Action action)
    {
        Host.MainThread.Post(static a => ((Action)a!)(), action);
        RunFrames();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds after one; fails after <paramref name="limit"/> frames.</summary>
    public int RunUntil(Func<bool> done, int limit = 600)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            RunFrames();
            if (done()) return frames;
        }
        throw new TimeoutException($"Still waiting after {limit} frames (state {State}).");
    }

    /// <summary>Puts the player's chair on the finish line; the crossing is reported after the next physics step.</summary>
    public void PlaceChairOnFinish(SceneObject? chair = null)
    {
        var level = GameData.LevelProperites.CurrentLevelObject!;
        (chair ?? Scene.PlayerObject).Transform.Position = level.Transform.Position + new Vector3(0f, 1f, LevelTemplates.FinishZ);
    }

    /// <summary>Wins the run: the chair on the finish line, then frames until the victory screen.</summary>
    public void Win()
    {
        PlaceChairOnFinish();
        RunUntil(() => State == EGamestate.Victory);
    }

    /// <summary>Loses the run to a hit, in the next frame.</summary>
    public void Lose()
    {
        InNextFrame(() => Events.OnGameFailed!(GameFailType.Hit));
        Assert.Equal(EGamestate.Lose, State);
    }

    /// <summary>The chair crosses the finish at full speed: the run is won and the roll-out of several frames has begun.</summary>
    public void CrossTheFinishAtFullSpeed()
    {
        GameData.NormalizedPlayerSpeed = 1f;
        PlaceChairOnFinish();
        RunUntil(() => Events.LevelIsCompleted, limit: 10);
    }

    /// <summary>Presses the pointer for one frame and lets it go in the next.</summary>
    public void Tap()
    {
        Pointer.Held = true;
        RunFrames();
        Pointer.Held = false;
        RunFrames();
    }

    /// <summary>The analytics reports written so far, one JSON object each.</summary>
    public IReadOnlyList<JsonElement> Reports
    {
        get
        {
            var file = Path.Combine(folder.Path, AnalyticsStandIn.FileName);
            if (!File.Exists(file)) return [];
            return File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();
        }
    }

    public void Dispose() => folder.Dispose();
}
