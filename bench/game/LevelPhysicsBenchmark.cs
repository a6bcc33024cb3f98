using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Foamride.Engine.Data;
using Foamride.Engine.Physics;
using Foamride.Game;
using Tarvel;

namespace Foamride.Bench.Game;

/// <summary>
/// The physics of the riding frames of a whole level-8 ride with the autoplay bot (five enemy chairs, 92 placed
/// objects), as the app plays it headless: the engine's whole physics step (the scene's changes brought in,
/// code-written poses turned into drives, the sweep choice, write-back, contacts and triggers and the handlers
/// they call) beside Jitter2's own step of the very same world in the very same steps (timed from its pre-step
/// to its post-step event), so both step the same bodies and shapes and their ratio is the adapter's cost on
/// the level. Two rides warm the process up; the next five are measured, and the middle ratio is the figure.
/// Goal: at most 1.1.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class LevelPhysicsBenchmark
{
    private const int Level = 8;
    private const float FrameTime = 1f / 60f;

    [Benchmark]
    public double AdapterOverBareJitter()
    {
        var store = new MemorySettingsStore();
        var host = LevelRunBenchmark.Launch(store, h => new AutoPlayer(h));
        var phases = PhaseClock.AddTo(host);
        // Tiered compilation keeps recompiling the hot code with what it learns over the first rides: the
        // second ride is still about 30 % slower than the third and later ones.
        for (var ride = 0; ride < Smoke.Count(WarmUpRides, 1); ride++) Ride(host, store, phases, null);
        var world = ((PhysicsWorld)host.Physics).JitterWorld ?? throw new InvalidOperationException("The level made no physics world.");
        var jitter = new JitterClock();
        world.PreStep += _ => jitter.Begin();
        world.PostStep += _ => jitter.End();
        // A shared machine's load moves both figures from one ride to the next; the middle of several rides is read.
        var ratios = new List<double>();
        for (var ride = 0; ride < Smoke.Count(MeasuredRides, 1); ride++)
        {
            phases.Clear();
            jitter.Reset();
            var (frames, end) = Ride(host, store, phases, jitter);
            var adapter = phases.MeanPhysicsStep;
            var bare = jitter.Micros / Math.Max(1, frames);
            Console.WriteLine($"// Level {Level}, {end} after {frames} riding frames: physics {adapter:F1} us a frame, Jitter2's own step of it {bare:F1} us " +
                $"(the rest {adapter - bare:F1} us): {adapter / bare:F2}x");
            ratios.Add(adapter / bare);
        }
        ratios.Sort();
        var median = ratios[ratios.Count / 2];
        Console.WriteLine($"// Level {Level}, the middle of {ratios.Count} rides: {median:F2}x");
        return median;
    }

    private const int WarmUpRides = 2;
    private const int MeasuredRides = 5;

    /// <summary>Rides the level from its start to its end; counts the riding frames (after the first second, in the Game state).</summary>
    private static (int Frames, EGamestate End) Ride(Foamride.Engine.Host host, MemorySettingsStore store, PhaseClock phases, JitterClock? jitter)
    {
        Bootstrap.GameRestart(0);
        store.SetString(LevelRunBenchmark.PlayerDataKey, LevelRunBenchmark.Progress(Level));
        host.Frame(FrameTime);
        var limit = Smoke.Count(120 * 60, 120);
        var riding = 0;
        for (var frame = 1; frame < limit && Bootstrap.GetCurrentGamestate() is not (EGamestate.Victory or EGamestate.Lose); frame++)
        {
            var counted = frame >= 60 && Bootstrap.GetCurrentGamestate() == EGamestate.Game;
            if (jitter is not null) jitter.Counting = counted;
            phases.Begin(counted);
            host.Frame(FrameTime);
            phases.End(counted);
            if (counted) riding++;
        }
        return (riding, Bootstrap.GetCurrentGamestate());
    }

    private sealed class JitterClock
    {
        private long started;

        public bool Counting { get; set; }
        public double Micros { get; private set; }

        public void Begin() => started = Stopwatch.GetTimestamp();

        public void Reset() => Micros = 0;

        public void End()
        {
            if (Counting) Micros += Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        }
    }
}
