using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Fx;
using Foamride.Engine.Input;
using Foamride.Engine.Physics;
using Foamride.Engine.UI;
using Foamride.Game;
using Tarvel;

namespace Foamride.Bench.Game;

/// <summary>
/// Whole runs of the shipped levels, headless, as the app plays them (the game scene, 1/60 s frames, a
/// virtual clock), from the first frame until the Victory or Lose state, with the pointer held at the centre
/// or driven by the autoplay bot (whose own planning then counts in the frame, as with --autoplay; a held
/// pointer may end a level early at an obstacle, the bot rides it as a player would). Every listed level is
/// ridden once; the longest (in frames) is then ridden three more times, warm,
/// and its figures printed beside an empty scene run for as many frames: frames per second of the whole
/// run (its scene load included), bytes allocated per frame while riding (the Game state, after the first
/// second), the part of them allocated outside Jitter2's own step (with the frame the ride ends in, which
/// starts the result screen, on its own) and where a riding frame's time goes. Goals: 3,000 frames per second
/// or more, 0 B per frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class LevelRunBenchmark
{
    private const float FrameTime = 1f / 60f;
    /// <summary>Two minutes of game time at most; in a smoke run two seconds, one warm ride and the first level only.</summary>
    private static readonly int FrameLimit = Smoke.Count(120 * 60, 120);
    private static readonly int WarmRuns = Smoke.Count(3, 1);

    [Params("held at the centre", "autoplay bot")]
    public string Pointer { get; set; } = "held at the centre";

    [Benchmark]
    public double LongestLevelFramesPerSecond()
    {
        var store = new MemorySettingsStore();
        var host = Launch(store, Pointer == "autoplay bot" ? h => new AutoPlayer(h) : h => new CentreHeld(h));
        var levels = Smoke.Count(Bootstrap.ItemsToInject.OfType<GameData>().Last().LevelProperites.LevelsCount, 1);
        var phases = PhaseClock.AddTo(host);

        var first = new List<Run>();
        for (var level = 1; level <= levels; level++) first.Add(Ride(host, store, level, phases));
        foreach (var run in first) Console.WriteLine($"// Level {run.Level}, first ride{(run.Level == 1 ? " (cold: the process compiles as it goes)" : "")}: {run.Describe()}");
        var longest = first.MaxBy(r => r.Frames)!.Level;

        var warm = Enumerable.Range(0, WarmRuns).Select(_ => Ride(host, store, longest, phases)).ToList();
        var median = warm.OrderBy(r => r.FramesPerSecond).ElementAt(WarmRuns / 2);
        Console.WriteLine($"// Longest level {longest}, warm (median of {WarmRuns}): {median.Describe()}");
        Console.WriteLine($"// Riding frame, mean of each part: {median.Phases}");
        Console.WriteLine($"// Rest of the frame, per service: {Services(host, store, longest)}");

        var empty = EmptyScene(median.Frames);
        Console.WriteLine($"// Empty scene, {median.Frames} frames: {empty.fps:F0} frames per second, {empty.bytesPerFrame:F1} B a frame");
        return median.FramesPerSecond;
    }

    /// <summary>The shipped scene as the app runs it headless, on <paramref name="store"/>, with the pointer <paramref name="pointer"/> makes.</summary>
    internal static Host Launch(MemorySettingsStore store, Func<Host, IPointerSource> pointer)
    {
        var library = new AssetLibrary(AssetsRoot.Locate(FindAssets()), new TypeRegistry(
            typeof(Chair).Assembly, typeof(GameSystem).Assembly, typeof(LevelLoadingSystem).Assembly));
        var host = new Host(new HostOptions { Seed = 1, Clock = new VirtualClock(DateTimeOffset.UnixEpoch), Settings = store });
        host.UseSceneData(library);
        host.Input.Source = pointer(host);
        host.LoadSceneNow(0);
        host.Frame(FrameTime);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) throw new InvalidOperationException("The shipped scene did not reach the Game state.");
        return host;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, AssetsRoot.FolderName);
            if (Directory.Exists(Path.Combine(candidate, "templates"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/templates above " + AppContext.BaseDirectory);
    }

    /// <summary>Restarts the scene on <paramref name="level"/> (progress: the levels before it won) and rides it to its end.</summary>
    private static Run Ride(Host host, MemorySettingsStore store, int level, PhaseClock phases)
    {
        var started = Stopwatch.GetTimestamp();
        Bootstrap.GameRestart(0);
        // The restart saved the progress; the next scene reads this instead, so it places that level.
        store.SetString(PlayerDataKey, Progress(level));
        host.Frame(FrameTime);
        phases.Clear();
        var frames = 1;
        long ridingBytes = 0;
        var ridingFrames = 0;
        var allocatingFrames = 0;
        var sizes = new Dictionary<long, int>();
        var outsideSizes = new Dictionary<long, int>();
        long outsideBytes = 0, endingBytes = 0;
        var inStep = JitterStepBytes.Of(host);
        while (frames < FrameLimit && Bootstrap.GetCurrentGamestate() is not (EGamestate.Victory or EGamestate.Lose))
        {
            var riding = frames >= 60 && Bootstrap.GetCurrentGamestate() == EGamestate.Game;
            phases.Begin(riding);
            var inStepBefore = inStep.Bytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(FrameTime);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            phases.End(riding);
            if (riding)
            {
                ridingBytes += allocated;
                ridingFrames++;
                if (allocated > 0)
                {
                    allocatingFrames++;
                    sizes[allocated] = sizes.GetValueOrDefault(allocated) + 1;
                }
                var outside = allocated - (inStep.Bytes - inStepBefore);
                if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) endingBytes = outside;
                else if (outside > 0)
                {
                    outsideBytes += outside;
                    outsideSizes[outside] = outsideSizes.GetValueOrDefault(outside) + 1;
                }
            }
            frames++;
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var outsideStep = $"{(ridingFrames == 0 ? 0 : outsideBytes / (double)ridingFrames):F1} B a frame, most in {Largest(outsideSizes)}; " +
            $"the frame the ride ends in {endingBytes} B";
        return new Run(level, Bootstrap.GetCurrentGamestate(), frames, frames / seconds,
            ridingFrames == 0 ? 0 : ridingBytes / (double)ridingFrames, allocatingFrames, ridingFrames, Largest(sizes), outsideStep, phases.Describe());
    }

    /// <summary>
    /// Ten seconds into a fresh ride, the frame services that make up most of the rest of the frame, each
    /// timed alone over extra calls (they advance the UI, particles and tweens a little more; the ride is not
    /// measured after this).
    /// </summary>
    private static string Services(Host host, MemorySettingsStore store, int level)
    {
        Bootstrap.GameRestart(0);
        store.SetString(PlayerDataKey, Progress(level));
        for (var i = 0; i < 600; i++) host.Frame(FrameTime);
        var parts = new (string Name, IFrameService Service)[]
        {
            ("UI (widget walk and buttons)", UiService.Of(host)),
            ("particles", ParticleSimulation.Of(host)),
            ("tweens", Tweener.Of(host)),
        };
        return string.Join(", ", parts.Select(p =>
        {
            const int Calls = 2000;
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < Calls; i++) p.Service.Advance(host.Time);
            return $"{p.Name} {Stopwatch.GetElapsedTime(started).TotalMicroseconds / Calls:F1} us";
        }));
    }

    /// <summary>The frame sizes that add up to the most bytes, e.g. "8248 B x1, 112 B x16": one-off events stand out from per-frame garbage.</summary>
    private static string Largest(Dictionary<long, int> sizes) =>
        sizes.Count == 0 ? "none" : string.Join(", ", sizes.OrderByDescending(s => s.Key * s.Value).Take(6).Select(s => $"{s.Key} B x{s.Value}"));

    internal static string Progress(int level) =>
        $$$"""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":{{{level - 1}}},"CurrentLevelNumber":{{{level}}}}}""";

    private static (double fps, double bytesPerFrame) EmptyScene(int frames)
    {
        var host = new Host(new HostOptions { Seed = 1, Clock = new VirtualClock(DateTimeOffset.UnixEpoch) }) { Scenes = new EmptyScenes() };
        host.LoadSceneNow(0);
        for (var i = 0; i < 600; i++) host.Frame(FrameTime);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) host.Frame(FrameTime);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return (frames / seconds, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    internal const string PlayerDataKey = "saveKey";

    private sealed record Run(int Level, EGamestate End, int Frames, double FramesPerSecond, double RidingBytesPerFrame,
        int AllocatingFrames, int RidingFrames, string LargestAllocations, string OutsideJitterStep, string Phases)
    {
        public string Describe() =>
            $"{End} after {Frames} frames ({Frames / 60.0:F1} s of game time): {FramesPerSecond:F0} frames per second, " +
            $"{RidingBytesPerFrame:F1} B a riding frame on average ({AllocatingFrames} of {RidingFrames} riding frames allocate; most bytes in {LargestAllocations}); " +
            $"outside Jitter2's step: {OutsideJitterStep}";
    }

    /// <summary>
    /// The bytes this thread has allocated inside Jitter2's own steps (between the world's pre- and post-step
    /// events), counted from the first riding frame of the host's world on.
    /// </summary>
    private sealed class JitterStepBytes
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Jitter2.World, JitterStepBytes> Counters = new();
        private long stepStart;

        public long Bytes { get; private set; }

        /// <summary>The counter of the host's Jitter2 world, hooked on first use; none (always 0) before the world exists.</summary>
        public static JitterStepBytes Of(Host host)
        {
            if (((PhysicsWorld)host.Physics).JitterWorld is not { } world) return new JitterStepBytes();
            return Counters.GetValue(world, static w =>
            {
                var counter = new JitterStepBytes();
                w.PreStep += _ => counter.stepStart = GC.GetAllocatedBytesForCurrentThread();
                w.PostStep += _ => counter.Bytes += GC.GetAllocatedBytesForCurrentThread() - counter.stepStart;
                return counter;
            });
        }
    }

    /// <summary>The primary button held down at the centre of the steering height, the whole time.</summary>
    private sealed class CentreHeld(Host host) : IPointerSource
    {
        public PointerSample Sample(long frame) => new(true, new Vector2(host.Display.Width * 0.5f, host.Display.Height * 700f / 960f));
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public int Count => 1;
        public SceneContent Load(int buildIndex) => new("empty", []);
    }
}
