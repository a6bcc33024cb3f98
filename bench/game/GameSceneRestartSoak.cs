using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Foamride.Engine;
using Tarvel;

namespace Foamride.Bench.Game;

/// <summary>
/// 1,000 restarts of the shipped game scene with its level (see <see cref="GameSceneRestart"/>). Prints the
/// managed memory after 10 and after 1,000 restarts (the goal: flat) and, over all restarts, the median and
/// the 95th percentile of each part of a restart: the <see cref="Bootstrap.GameRestart"/> call, the scene
/// file read into objects, the rest of the frame that ends with the reload (the last frame of the old scene
/// and the content swap), and the new scene's first frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class GameSceneRestartSoak
{
    /// <summary>A thousand restarts; twelve in a smoke run (past the tenth, which is measured too).</summary>
    private static readonly int Restarts = Smoke.Count(1000, 12);
    private const float FrameTime = 1f / 60f;

    [Benchmark]
    public (double After10, double After1000) ThousandRestarts()
    {
        var (host, scenes) = GameSceneRestart.Launch();
        var call = new double[Restarts];
        var read = new double[Restarts];
        var swap = new double[Restarts];
        var first = new double[Restarts];
        var total = new double[Restarts];
        var after10 = 0.0;
        for (var i = 0; i < Restarts; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Bootstrap.GameRestart(0);
            var t1 = Stopwatch.GetTimestamp();
            host.Frame(FrameTime);
            var t2 = Stopwatch.GetTimestamp();
            host.Frame(FrameTime);
            var t3 = Stopwatch.GetTimestamp();
            call[i] = Ms(t0, t1);
            read[i] = scenes.LastLoad.TotalMilliseconds;
            swap[i] = Ms(t1, t2) - read[i];
            first[i] = Ms(t2, t3);
            total[i] = Ms(t0, t3);
            if (i + 1 == 10) after10 = Megabytes();
        }
        var after1000 = Megabytes();
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game || Bootstrap.ItemsToInject.OfType<GameData>().LastOrDefault()?.LevelProperites.CurrentLevelObject == null)
            throw new InvalidOperationException("The last restart did not reach the Game state with its level placed.");
        Console.WriteLine($"// Managed memory after 10 restarts: {after10:F2} MB; after 1,000 restarts: {after1000:F2} MB");
        Console.WriteLine($"// Restart to the first frame, ms (median / 95th percentile): total {Figures(total)}; GameRestart {Figures(call)}; " +
            $"scene file to objects {Figures(read)}; old frame and content swap {Figures(swap)}; new first frame {Figures(first)}");
        return (after10, after1000);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static string Figures(double[] values)
    {
        var sorted = values.Order().ToArray();
        return $"{sorted[sorted.Length / 2]:F2} / {sorted[sorted.Length * 95 / 100]:F2}";
    }

    private static double Megabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
