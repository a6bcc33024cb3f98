using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The built game played by its own bot, headless, on a fresh data folder: one run of the app rides every level
/// the shipped scene lists, in order, and then two more past the end of the list, and the progress counters move
/// as the result buttons say they must at every step. Seeds 1, 2 and 3 each make their own random picks once
/// the list is done.
/// </summary>
public sealed partial class AutoplayTourTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Game time allowed per level, in frames: the longest levels take well over a minute, then the roll-out and the result screen.</summary>
    private const int FramesPerLevel = 90 * 60;

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public async Task Autoplay_WinsEveryShippedLevelInOneRun_AndTheCountersFollowTheWins_ToTheEndOfTheListAndPast_ForThreeSeeds()
    {
        var levels = ShippedLevelCount();
        var frames = (levels + 3) * FramesPerLevel;
        // The three seeds' runs side by side: each is one process on one core.
        var tours = await Task.WhenAll(new[] { 1, 2, 3 }.Select(seed => Task.Run(() => Tour(seed, frames))));
        foreach (var tour in tours) output.WriteLine(tour.Report);
        foreach (var tour in tours) Check(tour, levels);
    }

    [Fact]
    public void Help_ListsAutoplay()
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--help");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--autoplay", result.Output);
    }

    [Fact]
    public void AutoplayWithAnInputScript_IsABadCommandLine()
    {
        var script = Path.Combine(dataDir, "input.jsonl");
        File.WriteAllText(script, """{"frame":1,"held":true}""");
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", "3", "--autoplay", "--input", script);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--autoplay", result.Errors);
    }

    private sealed record TourResult(int Seed, GameProcess.Result Process, string DataDir, List<LevelResult> Results, string Report);

    /// <summary>One autoplay result line: the level, won or lost, the place (where enemy chairs ride), the race time, and the progress as saved.</summary>
    private sealed record LevelResult(int Level, bool Won, int? Place, double Time, int Completed, int Next);

    private TourResult Tour(int seed, int frames)
    {
        var folder = Path.Combine(dataDir, $"seed-{seed}");
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var process = GameProcess.Run(GameProcess.BuildFolder, Limit,
            "--headless", "--autoplay", "--seed", $"{seed}", "--frames", $"{frames}", "--data-dir", folder);
        var wall = clock.Elapsed;
        var results = Results().Matches(GameProcess.LogText(folder)).Select(m => new LevelResult(
            int.Parse(m.Groups["level"].Value),
            m.Groups["result"].Value == "won",
            m.Groups["place"].Success ? int.Parse(m.Groups["place"].Value) : null,
            double.Parse(m.Groups["time"].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(m.Groups["won"].Value),
            int.Parse(m.Groups["next"].Value))).ToList();
        var report = $"seed {seed}: {results.Count} results in {frames} frames ({frames / 60.0:F0} s of game) in {wall.TotalSeconds:F1} s, " +
            $"{frames / 60.0 / wall.TotalSeconds:F0} times real time: " +
            string.Join(", ", results.Select(r => $"level {r.Level} {(r.Won ? "won" : "lost")} place {r.Place?.ToString() ?? "-"} in {r.Time:F2} s, then ({r.Completed}, {r.Next})"));
        return new TourResult(seed, process, folder, results, report);
    }

    private static void Check(TourResult tour, int levels)
    {
        Assert.True(tour.Process.ExitCode == 0, tour.Process.Errors);
        var results = tour.Results;
        Assert.All(results, r => Assert.True(r.Won, $"seed {tour.Seed}: level {r.Level} was lost at ({r.Completed} won, next {r.Next})"));
        Assert.True(results.Count >= levels + 2, $"seed {tour.Seed}: only {results.Count} levels were won of the {levels} listed and two past them");
        for (var i = 0; i < results.Count; i++)
        {
            // As saved by the i-th press of the next-level button: i + 1 levels won, and the next level one past
            // them, stopping one past the list; the listed levels in order, then any of them.
            Assert.Equal((i + 1, Math.Min(i + 2, levels + 1)), (results[i].Completed, results[i].Next));
            if (i < levels) Assert.Equal(i + 1, results[i].Level);
            else Assert.InRange(results[i].Level, 1, levels);
            // A place where enemy chairs ride, none on a course ridden alone; a time the level can take.
            var enemies = EnemiesOn(results[i].Level);
            if (enemies > 0) Assert.InRange(results[i].Place ?? 0, 1, enemies + 1);
            else Assert.Null(results[i].Place);
            Assert.InRange(results[i].Time, 10.0, FramesPerLevel / 60.0);
        }

        // The place follows how the bot rides: on the levels with enemy chairs it wins nearly every race, and
        // every clean run of a listed level earns gold.
        var raced = results.Take(levels).Where(r => EnemiesOn(r.Level) > 0).ToList();
        Assert.True(raced.Count(r => r.Place == 1) >= raced.Count - 1,
            $"seed {tour.Seed}: the bot was first on only {raced.Count(r => r.Place == 1)} of {raced.Count} races");
        Assert.All(StoredMedals(tour.DataDir).Take(levels), medal => Assert.Equal("Gold", medal));

        // The publisher's reports agree: every run starts and is won under the number of levels won plus one.
        var reports = File.ReadAllLines(Path.Combine(tour.DataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var finished = reports.Where(r => r.GetProperty("event").GetString() == "finished").ToList();
        Assert.All(finished, r => Assert.True(r.GetProperty("won").GetBoolean()));
        Assert.Equal(Enumerable.Range(1, results.Count).Select(n => $"{n}"), finished.Select(r => r.GetProperty("level").GetString()));

        // The saved document holds the progress of the last press: each start after the first followed one.
        var presses = reports.Count(r => r.GetProperty("event").GetString() == "started") - 1;
        Assert.Equal((presses, Math.Min(presses, levels) + 1), SavedProgress(tour.DataDir));
    }

    /// <summary>How many enemy chairs the shipped level file places.</summary>
    private static int EnemiesOn(int level) =>
        Regex.Matches(File.ReadAllText(Path.Combine(GameProcess.BuildFolder, "assets", "levels", $"level-{level:00}.json")), "templates/enemy\\.json").Count;

    /// <summary>How many level templates the shipped game scene lists for its level loader.</summary>
    private static int ShippedLevelCount()
    {
        var scene = File.ReadAllText(Path.Combine(GameProcess.BuildFolder, "assets", "scenes", "game.scene.json"));
        var list = LevelList().Match(scene);
        Assert.True(list.Success, "the game scene lists its levels");
        return Regex.Matches(list.Groups[1].Value, "\"template\"").Count;
    }

    /// <summary>The best medal stored for each level, in level order.</summary>
    private static IEnumerable<string> StoredMedals(string dataDir)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        using var results = JsonDocument.Parse(settings.RootElement.GetProperty("foamride.results").GetString()!);
        return results.RootElement.GetProperty("levels").EnumerateObject()
            .OrderBy(l => int.Parse(l.Name, System.Globalization.CultureInfo.InvariantCulture))
            .Select(l => l.Value.GetProperty("medal").GetString()!).ToList();
    }

    private static (int Completed, int Next) SavedProgress(string dataDir)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        using var document = JsonDocument.Parse(settings.RootElement.GetProperty("saveKey").GetString()!);
        var info = document.RootElement.GetProperty("LevelsInfo");
        return (info.GetProperty("CompletedLevelsCount").GetInt32(), info.GetProperty("CurrentLevelNumber").GetInt32());
    }

    [GeneratedRegex(@"Autoplay: level (?<level>\d+) (?<result>won|lost)(?: \((?<reason>[a-z ]+)\))?(?:, place (?<place>\d+))?, time (?<time>\d+\.\d\d) s; progress (?<won>\d+) won, next level (?<next>\d+)\.")]
    private static partial Regex Results();

    [GeneratedRegex("\"_levels\"\\s*:\\s*\\[([^\\]]*)\\]")]
    private static partial Regex LevelList();
}
