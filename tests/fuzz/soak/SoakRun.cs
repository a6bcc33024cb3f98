using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Data;
using Tarvel;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>What the soak's runs went through, all runs together.</summary>
internal sealed class Tally
{
    public int Frames;
    public int Races;
    public int Wins;
    public int Losses;
    public int SceneLoads;
    public int RefusedTransitions;
    public SortedSet<int> LevelsPlayed { get; } = new();

    public override string ToString() =>
        $"{Frames} frames, {SceneLoads} scene loads, {Races} races ({Wins} won, {Losses} lost), levels played: {string.Join(", ", LevelsPlayed)}; " +
        $"{RefusedTransitions} changes of state refused";
}

/// <summary>
/// One launch of the shipped game as the app runs it: the game's host options (failing callbacks counted,
/// not thrown), progress in memory starting at a level, the shipped scene and assets, and the random
/// pointer. Headless, every frame is 1/60 s; like the window, frames take what the machine gives them
/// (from a quarter of a 60 Hz frame up to the window's 0.1 s cap, now and then 0) and the window is
/// resized now and then (F11, the player dragging its edge).
/// </summary>
internal sealed class SoakRun
{
    private const float HeadlessFrame = 1f / 60f;
    private const float WindowMaxFrame = 0.1f;

    private readonly VirtualClock clock = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly Random random;
    private readonly bool windowed;
    private double seconds;
    private long ticks;
    private EGamestate? lastState;
    private Bootstrap? lastBootstrap;

    /// <param name="level">The level the saved progress says to play next (1 is fresh progress).</param>
    public SoakRun(TypeRegistry types, int seed, int level, int width, int height, bool windowed)
    {
        random = new Random(~seed);
        this.windowed = windowed;
        var settings = new MemorySettingsStore();
        if (level > 1)
            settings.Save(new PlayerData { LevelsInfo = new LevelsInfo { CurrentLevelNumber = level, CompletedLevelsCount = level - 1 } }, "saveKey");
        Host = new Host(new HostOptions { Seed = seed, Clock = clock, LoggerFactory = Log, Settings = settings });
        Host.UseSceneData(new AssetLibrary(TestAssets.Shipped, types));
        Host.Display.Width = width;
        Host.Display.Height = height;
        Host.Input.Source = new RandomPointer(Host, seed);
        Host.LoadSceneNow(0);
    }

    public Host Host { get; }
    public SoakLog Log { get; } = new();

    /// <summary>The shipped level count, as the level loader published it.</summary>
    public int LevelsCount => Current<GameData>()?.LevelProperites.LevelsCount ?? 0;

    /// <summary>One frame, then what the game's state did.</summary>
    public void Frame(Tally tally)
    {
        var dt = windowed ? WindowFrame() : HeadlessFrame;
        // The wall clock moves with the frames, to the exact tick (1/60 s is not a whole number of ticks).
        seconds += dt;
        var next = (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        clock.Advance(TimeSpan.FromTicks(next - ticks));
        ticks = next;
        Host.Frame(dt);
        tally.Frames++;

        var bootstrap = Host.Scene.FindFirst<Bootstrap>();
        if (!ReferenceEquals(bootstrap, lastBootstrap))
        {
            tally.SceneLoads++;
            lastBootstrap = bootstrap;
            lastState = null;
        }
        var state = Bootstrap.GetCurrentGamestate();
        if (state == lastState) return;
        lastState = state;
        switch (state)
        {
            case EGamestate.Game:
                tally.Races++;
                if (Current<GameData>() is { } data) tally.LevelsPlayed.Add(data.LevelProperites.CurrentLevelNumber);
                break;
            case EGamestate.Victory:
                tally.Wins++;
                break;
            case EGamestate.Lose:
                tally.Losses++;
                break;
        }
    }

    /// <summary>The player closes the game, as the window tells the host when it closes.</summary>
    public void Quit() => Host.NotifyQuit();

    /// <summary>Mostly near 60 Hz, sometimes a stall up to the window's cap, now and then none at all; a resize one frame in 500.</summary>
    private float WindowFrame()
    {
        if (random.Next(500) == 0)
        {
            Host.Display.Width = random.Next(120, 2000);
            Host.Display.Height = random.Next(160, 2000);
        }
        return random.Next(100) switch
        {
            0 => 0f,
            < 5 => (float)(random.NextDouble() * WindowMaxFrame),
            _ => HeadlessFrame * (0.25f + (float)random.NextDouble() * 1.5f),
        };
    }

    /// <summary>The first transform, depth-first, whose local or world pose or scale is not finite, described; else null.</summary>
    public string? FirstNonFinite()
    {
        var roots = Host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (NonFinite(roots[i].Transform) is { } bad) return bad;
        return null;
    }

    private static string? NonFinite(Transform t)
    {
        if (!Finite(t.LocalPosition) || !Finite(t.LocalRotation) || !Finite(t.LocalScale) || !Finite(t.Position) || !Finite(t.Rotation))
            return $"'{PathOf(t)}' has a non-finite pose: local position {t.LocalPosition}, rotation {t.LocalRotation}, scale {t.LocalScale}; world position {t.Position}";
        for (var i = 0; i < t.ChildCount; i++)
            if (NonFinite(t.GetChild(i)) is { } bad) return bad;
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string PathOf(Transform t) => t.Parent is { } parent ? $"{PathOf(parent)}/{t.SceneObject.Name}" : t.SceneObject.Name;

    private static T? Current<T>() where T : class => Bootstrap.LastOffered<T>();
}
