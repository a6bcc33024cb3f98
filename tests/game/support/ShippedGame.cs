using Foamride.Engine.Input;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// The shipped game as the app runs it headless: the real scene file and the real level files, saved progress
/// in memory pointing at one level, 60 frames a second. The pointer is whatever the test hands it.
/// </summary>
public sealed class ShippedGame
{
    public const string SaveKey = "saveKey";

    /// <summary>The app's headless frame time.</summary>
    public const float FrameTime = 1f / 60f;

    /// <param name="level">The level the saved progress points at: that many minus one won, that one next.</param>
    /// <param name="stored">More settings the store holds when the game starts, by key.</param>
    /// <param name="beforeLoad">Runs on the host before the scene loads (a ghost store of the test's own, say).</param>
    public ShippedGame(int level, Func<Host, IPointerSource> pointer, int seed = TestHost.DefaultSeed, Dictionary<string, string>? stored = null,
        Action<Host>? beforeLoad = null)
    {
        Settings.SetString(SaveKey, $$$"""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":{{{level - 1}}},"CurrentLevelNumber":{{{level}}}}}""");
        foreach (var (key, value) in stored ?? []) Settings.SetString(key, value);
        Host = TestHost.Create(TestHost.Options(Log, Clock, Settings, seed), new CodeScenes());
        Host.UseSceneData(new AssetLibrary(TestAssets.Shipped, GameAssets.Types));
        Host.Input.Source = pointer(Host);
        beforeLoad?.Invoke(Host);
        Host.LoadSceneNow(0);
    }

    public Host Host { get; }
    public LogCapture Log { get; } = new();
    public FakeTimeProvider Clock { get; } = new();
    public MemorySettingsStore Settings { get; } = new();

    public GameData Data => Offered.Last<GameData>();
    public GameEvents Events => Offered.Last<GameEvents>();
    public EGamestate State => Bootstrap.GetCurrentGamestate();
    public SceneObject? Level => Data.LevelProperites.CurrentLevelObject;
    public Player? Player => Host.Scene.FindFirst<Player>();

    private bool watching;

    /// <summary>The system that measures every chair's progress along the course (the player's too).</summary>
    private EnemiesMovementSystem? course;

    /// <summary>Game time since the scene loaded, seconds.</summary>
    public float Seconds { get; private set; }

    /// <summary>What happened to the player on the way, counted from the first frame on.</summary>
    public RideLog Ride { get; } = new();

    public void RunFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
            Seconds += FrameTime;
            if (!watching) Watch();
            course ??= Host.Scene.FindFirst<EnemiesMovementSystem>();
            if (Ride.PlayerFinishedAt is null && course?.Course is { } line && course.PlayerProgress >= line.FinishProgress)
            {
                Ride.PlayerFinishedAt = Seconds;
                Ride.FuelAtFinish = Data.FuelStorage.FuelAmount;
            }
        }
    }

    /// <summary>Hooks the ride's counters to the run's events once the run has made them.</summary>
    private void Watch()
    {
        if (Bootstrap.LastOffered<GameEvents>() is not { } events) return;
        watching = true;
        events.OnEffectCreated += (kind, _) =>
        {
            if (kind == EffectType.ExtinguisherPickUp) Ride.PickUps++;
            else if (kind == EffectType.ObjectDestruct) Ride.Breaks++;
            else if (kind == EffectType.ObstacleCollision) Ride.Crashes++;
        };
        events.OnPlayerFell += () => Ride.Falls++;
        foreach (var prop in Host.Scene.FindAll<DestructibleObstacle>())
            prop.OnDestructed += (_, chair) => { if (chair is Player) Ride.PlayerBreaks++; };
        events.OnGameFailed += kind => Ride.Failure ??= kind;
        events.OnPlayerCameToFinish += () => Ride.RaceEndedAt ??= Seconds;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds after one, at most <paramref name="limit"/>; true if it came.</summary>
    public bool RunUntil(Func<bool> done, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            RunFrames();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Moves every pick-up of the course 50 units below the road, out of every chair's reach: a run that never refuels.</summary>
    public int SinkPickUps()
    {
        var pickUps = Host.Scene.FindAll<FireExtinguisherComponent>();
        foreach (var pickUp in pickUps) pickUp.Transform.LocalPosition -= new System.Numerics.Vector3(0f, 50f, 0f);
        return pickUps.Count;
    }

    /// <summary>Takes the enemy chairs off the course: a ride alone. Call it before the race starts.</summary>
    public int RemoveEnemies()
    {
        var enemies = Host.Scene.FindAll<Enemy>();
        foreach (var enemy in enemies) Host.Scene.Destroy(enemy.SceneObject);
        return enemies.Count;
    }

    /// <summary>The texts of the active widgets of the screen shown for <paramref name="state"/>.</summary>
    /// <summary>The one button of that name shown now.</summary>
    public UiButton ShownButton(string name) =>
        Host.Scene.FindAll<UiButton>().Single(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);

    /// <summary>Clicks the one button of that name shown now, then runs <paramref name="frames"/> frames.</summary>
    public void Click(string button, int frames = 1)
    {
        ShownButton(button).Click();
        RunFrames(frames);
    }

    /// <summary>A long press: the test's pointer held at <paramref name="at"/> for <paramref name="frames"/> frames, then let go for one.</summary>
    public void HoldAndLetGo(TestPointer pointer, Vector2 at, int frames)
    {
        pointer.Position = at;
        pointer.Held = true;
        RunFrames(frames);
        pointer.Held = false;
        RunFrames(1);
    }

    /// <summary>The middle of the named widget as last laid out, in window pixels: where a click on it lands.</summary>
    public Vector2 WidgetCentre(string widget)
    {
        var rects = new List<WidgetView>();
        UiService.Of(Host).CollectDrawList(rects);
        var rect = rects.First(v => v.Widget.SceneObject.Name == widget).Rect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    public IReadOnlyList<string> ScreenTexts(EGamestate state)
    {
        var screen = UIManager.GetUIScreen(state).Screen!;
        return screen.ActiveInHierarchy
            ? screen.GetComponentsInChildren<UiText>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Text).ToArray()
            : [];
    }
}

/// <summary>
/// What a ride met: pick-ups taken, props broken (by any chair, and by the player), obstacles hit, falls, the
/// first failure, when the first chair crossed the finish and when the player's chair reached the finish
/// line (its progress along the course), with the fuel then.
/// </summary>
public sealed class RideLog
{
    public int PickUps;
    public int Breaks;
    public int PlayerBreaks;
    public int Crashes;
    public int Falls;
    public GameFailType? Failure;
    public float? RaceEndedAt;
    public float? PlayerFinishedAt;
    public int? FuelAtFinish;

    public override string ToString() =>
        $"pick-ups {PickUps}, breaks {Breaks} ({PlayerBreaks} by the player), crashes {Crashes}, falls {Falls}, failure {Failure?.ToString() ?? "none"}, race over {(RaceEndedAt is { } t ? $"{t:F1} s" : "no")}, "
        + $"player at the finish {(PlayerFinishedAt is { } p ? $"{p:F1} s with fuel {FuelAtFinish}" : "no")}";
}
