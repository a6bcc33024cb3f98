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
/// next levels, and closed at the end. No callback may fail, nothing may warn or log an error (a refused
/// change of state, "Not allowed transition", included), no
/// transform may hold a NaN, and managed memory may not grow. FOAMRIDE_SOAK_RUNS and
/// FOAMRIDE_SOAK_FRAMES make it longer, FOAMRIDE_SOAK_SEED plays other input.
/// </summary>
[Collection(nameof(SoakCollection))]
public sealed class PointerSoakTests(ITestOutputHelper output)
{
    private const int DefaultRuns = 16;
    private const int DefaultFrames = 3_000;
    private const int DefaultSeed = 20_260_101;

    /// <summary>
    /// How far managed memory may rise between run 1 and its replay after the last run, mark for mark. The
    /// replay plays the same input on the same level and window, so each of its quarter marks falls at the
    /// same moment of the same race as the original's (mid-fall, mid-burst alike), and what the soak leaked
    /// since run 1 is still held at every one of them: the smallest rise over the four marks is the growth,
    /// so a mark that differs for a moment's reason cannot fail the soak alone. Without a leak the marks
    /// agree within a few hundredths of a MB (a full blocking collection each time). A game scene with its level is about 0.25 MB, so a
    /// scene kept alive by every restart adds MBs over the soak's restarts, and a leak of 8 bytes a frame
    /// over the tens of thousands of frames between run 1 and the replay passes the limit too.
    /// </summary>
    private const double GrowthToleranceMb = 0.25;

    private static readonly string[] GameAssemblies = ["Foamride.Engine", "Foamride.Records", "Foamride.Framework", "Foamride.Game"];

    /// <summary>Portrait as shipped, a phone-sized portrait, a landscape desktop window and a tiny one.</summary>
    private static readonly (int Width, int Height)[] Windows = [(540, 960), (1080, 1920), (1280, 720), (200, 150)];

    /// <summary>One launch: the pointer's seed, the level the progress starts at, the window, the frame times.</summary>
    private sealed record Plan(int Run, int Seed, int Level, int Width, int Height, bool Windowed)
    {
        public override string ToString() =>
            $"run {Run} (seed {Seed}, level {Level}, {Width} x {Height}{(Windowed ? ", window frame times" : "")})";
    }

    [Fact]
    public void RandomPointer_PlaysTheShippedLevels_WithoutFaultsOrGrowth()
    {
        var runs = Setting("FOAMRIDE_SOAK_RUNS", DefaultRuns);
        var frames = Setting("FOAMRIDE_SOAK_FRAMES", DefaultFrames);
        var seed = Setting("FOAMRIDE_SOAK_SEED", DefaultSeed);
        var types = new TypeRegistry(GameAssemblies.Select(n => Assembly.Load(new AssemblyName(n))).ToArray());
        var tally = new Tally();
        var marks = new List<double[]>();
        var plans = new List<Plan>();
        var clock = Stopwatch.StartNew();
        string? fault = null;
        var levels = 1;
        for (var run = 0; run < runs && fault is null; run++)
        {
            var (width, height) = Windows[run % Windows.Length];
            plans.Add(new Plan(run, seed + run, run % levels + 1, width, height, Windowed: run % 2 == 1));
            fault = Run(plans[^1], frames, types, tally, marks, ref levels);
        }
        var original = marks.Count > 1 ? marks[1] : null;
        double[]? replay = null;
        if (fault is null && original is not null)
        {
            fault = Run(plans[1], frames, types, new Tally(), marks, ref levels);
            replay = marks[^1];
        }

        output.WriteLine($"seed {seed}: {runs} runs of {frames} frames in {clock.Elapsed.TotalSeconds:F1} s; {levels} levels; {tally}");
        output.WriteLine("managed MB at the quarter marks of each run (the last is run 1 again): " +
            string.Join(" | ", marks.Select(m => string.Join(" ", m.Select(x => x.ToString("F2"))))));
        Assert.True(fault is null, fault);
        // The input reached the result screens' buttons and every shipped level was played.
        Assert.True(tally.SceneLoads > runs, $"no run went on past its first race: {tally}");
        if (runs >= levels) Assert.Equal(Enumerable.Range(1, levels), tally.LevelsPlayed);
        if (original is not null && replay is not null)
        {
            var growth = original.Zip(replay, (was, now) => now - was).Min();
            Assert.True(growth <= GrowthToleranceMb,
                $"managed memory grew by {growth:F2} MB or more from run 1 ({string.Join(", ", original.Select(x => x.ToString("F2")))} MB) " +
                $"to its replay after the last run ({string.Join(", ", replay.Select(x => x.ToString("F2")))} MB)");
        }
    }

    /// <summary>
    /// One run; what went wrong, or null. Its own method, not inlined, so that nothing of the run's host is
    /// left in the caller's stack when the next run measures memory.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? Run(Plan plan, int frames, TypeRegistry types, Tally tally, List<double[]> marks, ref int levels)
    {
        var soak = new SoakRun(types, plan.Seed, plan.Level, plan.Width, plan.Height, plan.Windowed);
        var quarters = new double[4];
        marks.Add(quarters);
        var quarter = 1;
        for (var frame = 1; frame <= frames; frame++)
        {
            soak.Frame(tally);
            if (Fault(soak, $"{plan}, frame {frame}") is { } fault) return fault;
            for (; quarter <= 4 && frame >= frames * quarter / 4; quarter++) quarters[quarter - 1] = Megabytes();
        }
        soak.Quit();
        levels = Math.Max(levels, soak.LevelsCount);
        tally.RefusedTransitions += soak.Log.RefusedTransitions;
        return Fault(soak, $"{plan}, closing the game");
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
