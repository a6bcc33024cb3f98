using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Foamride.Engine.Data;
using Xunit.Abstractions;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>The soak measures the process's managed memory, so nothing else in this assembly may run beside it.</summary>
[CollectionDefinition(nameof(SoakCollection), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>
/// The shipped game played by a random pointer: runs of thousands of frames, each a fresh host starting on
/// one of the shipped levels in turn, on one of a few window sizes, every other run with the window's
/// uneven frame times and resizes (<see cref="SoakRun"/>), going on through losses, restarts, wins and
/// next levels, and closed at the end. No callback may fail, nothing may warn or log an error, no
/// transform may hold a NaN, and managed memory may not grow. FOAMRIDE_SOAK_RUNS and
/// FOAMRIDE_SOAK_FRAMES make it longer, FOAMRIDE_SOAK_SEED plays other input.
/// </summary>
[Collection(nameof(SoakCollection))]
public sealed class PointerSoakTests(ITestOutputHelper output)
{
    private const int DefaultRuns = 8;
    private const int DefaultFrames = 6_000;
    private const int DefaultSeed = 20_260_101;

    /// <summary>
    /// How far managed memory may rise from the end of the first run to the last run's lowest quarter mark.
    /// After the first run (JIT, type and field caches, the asset files read once) the heap after a full
    /// blocking collection stays within a few hundredths of a MB from one mark to the next, except at a mark
    /// that falls while a fall or a burst is under way (a respawned chair beside the old one, live particles:
    /// up to about 0.4 MB more, gone at the next mark); the last run's lowest mark leaves those out, and a
    /// leak raises every mark. A game scene with its level is about 0.25 MB, so a scene kept alive by every
    /// restart adds MBs over the soak's restarts, and a leak of 8 bytes a frame over the tens of thousands
    /// of frames after the first run passes the limit too.
    /// </summary>
    private const double GrowthToleranceMb = 0.25;

    private static readonly string[] GameAssemblies = ["Foamride.Engine", "Foamride.Records", "Foamride.Framework", "Foamride.Game"];

    /// <summary>Portrait as shipped, a phone-sized portrait, a landscape desktop window and a tiny one.</summary>
    private static readonly (int Width, int Height)[] Windows = [(540, 960), (1080, 1920), (1280, 720), (200, 150)];

    [Fact]
    public void RandomPointer_PlaysTheShippedLevels_WithoutFaultsOrGrowth()
    {
        var runs = Setting("FOAMRIDE_SOAK_RUNS", DefaultRuns);
        var frames = Setting("FOAMRIDE_SOAK_FRAMES", DefaultFrames);
        var seed = Setting("FOAMRIDE_SOAK_SEED", DefaultSeed);
        var types = new TypeRegistry(GameAssemblies.Select(n => Assembly.Load(new AssemblyName(n))).ToArray());
        var tally = new Tally();
        var memory = new List<double>();
        var clock = Stopwatch.StartNew();
        string? fault = null;
        var levels = 1;
        for (var run = 0; run < runs && fault is null; run++)
            fault = Run(run, seed + run, run % levels + 1, frames, types, tally, memory, ref levels);

        output.WriteLine($"seed {seed}: {runs} runs of {frames} frames in {clock.Elapsed.TotalSeconds:F1} s; {levels} levels; {tally}");
        output.WriteLine("managed MB at each quarter of each run: " + string.Join(", ", memory.Select(m => m.ToString("F2"))));
        Assert.True(fault is null, fault);
        // The input reached the result screens' buttons and every shipped level was played.
        Assert.True(tally.SceneLoads > runs, $"no run went on past its first race: {tally}");
        if (runs >= levels) Assert.Equal(Enumerable.Range(1, levels), tally.LevelsPlayed);
        var (warm, last) = (memory[3], memory[^4..].Min());
        Assert.True(runs < 2 || last - warm <= GrowthToleranceMb,
            $"managed memory grew from {warm:F2} MB at the end of the first run to {last:F2} MB at the last run's lowest mark");
    }

    /// <summary>
    /// One run; what went wrong, or null. Its own method, not inlined, so that nothing of the run's host is
    /// left in the caller's stack when the next run measures memory.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? Run(int run, int seed, int level, int frames, TypeRegistry types, Tally tally, List<double> memory, ref int levels)
    {
        var (width, height) = Windows[run % Windows.Length];
        var windowed = run % 2 == 1;
        var where = $"run {run} (seed {seed}, level {level}, {width} x {height}{(windowed ? ", window frame times" : "")})";
        var soak = new SoakRun(types, seed, level, width, height, windowed);
        var quarter = 1;
        for (var frame = 1; frame <= frames; frame++)
        {
            soak.Frame(tally);
            if (Fault(soak, $"{where}, frame {frame}") is { } fault) return fault;
            for (; quarter <= 4 && frame >= frames * quarter / 4; quarter++) memory.Add(Megabytes());
        }
        soak.Quit();
        levels = Math.Max(levels, soak.LevelsCount);
        tally.RepeatedStateRequests += soak.Log.RepeatedStateRequests;
        return Fault(soak, $"{where}, closing the game");
    }

    private static string? Fault(SoakRun soak, string where)
    {
        if (soak.Host.CallbackErrorCount > 0 || soak.Log.Errors > 0 || soak.Log.Warnings > 0)
            return $"{where}: {soak.Host.CallbackErrorCount} callback errors, {soak.Log.Errors} errors and {soak.Log.Warnings} warnings logged:" +
                Environment.NewLine + string.Join(Environment.NewLine, soak.Log.First);
        return soak.FirstNonFinite() is { } bad ? $"{where}: {bad}" : null;
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;

    private static double Megabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
