using System.Globalization;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The result screens of the built game, headless, as its UI dump shows them at exit: a win of level 3 with the
/// enemy chairs says the place, the time, the new best and the medal; a loss on level 5 says why and the place.
/// </summary>
public sealed class ResultScreenTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-results-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AWinOfLevel3_ShowsPlaceTimeNewBestAndMedal_AndKeepsTheBestBesideTheProgress()
    {
        // The bot's ride, once to the press of its button to learn when the win comes, then again to a few
        // frames after that, before the bot reads the screen and presses (it reads for half a second).
        var first = Play("first", 3, "--autoplay", "--frames", "5400");
        var reports = Reports(first).ToList();
        var won = reports.Single(r => r.GetProperty("event").GetString() == "finished");
        Assert.True(won.GetProperty("won").GetBoolean());
        var frames = (long)Math.Round((Time(won) - Time(reports[0])).TotalSeconds * 60) + 15;

        var second = Play("second", 3, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture));

        var texts = Texts(second);
        Assert.Equal(2, Reports(second).Count());
        Assert.Contains("FINISHED!", texts);
        Assert.Contains(texts, t => t is "YOU ARE 1" or "YOU ARE 2" or "YOU ARE 3");
        var time = Assert.Single(texts, t => t?.StartsWith("TIME 0:", StringComparison.Ordinal) == true)!;
        Assert.Matches(@"^TIME 0:[45]\d\.\d\d$", time);
        Assert.Contains("NEW BEST!", texts);
        Assert.Contains("GOLD MEDAL", texts);
        Assert.Contains("NEXT LEVEL", texts);

        var settings = Settings(second);
        Assert.Equal(Progress(3), settings["saveKey"]);
        using var results = JsonDocument.Parse(settings["foamride.results"]);
        var best = results.RootElement.GetProperty("levels").GetProperty("3");
        Assert.Equal("Gold", best.GetProperty("medal").GetString());
        Assert.Equal(time["TIME 0:".Length..], best.GetProperty("time").GetDouble().ToString("00.00", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ALossOnLevel5_OffTheEdge_SaysWhy_AndThePlace()
    {
        // Held far left from the first press: the chair leaves the road at the first open edge.
        var script = Path.Combine(folder, "left.jsonl");
        File.WriteAllText(script, """{"frame":21,"held":true,"x":0,"y":480}""" + "\n");

        var run = Play("lost", 5, "--input", script, "--frames", "1800");

        var texts = Texts(run);
        Assert.Contains("TRY AGAIN", texts);
        Assert.Contains("YOU FELL OFF THE COURSE", texts);
        Assert.Contains(texts, t => t?.StartsWith("YOU ARE ", StringComparison.Ordinal) == true);
        Assert.Contains("RESTART", texts);
        Assert.False(Settings(run).ContainsKey("foamride.results"));
    }

    private static string Progress(int level) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"BoughtItems\":{{\"BoughtItemsID\":[]}},\"LevelsInfo\":{{\"CompletedLevelsCount\":{level - 1},\"CurrentLevelNumber\":{level}}}}}");

    /// <summary>One headless run on a data folder of its own whose saved progress points at <paramref name="level"/>.</summary>
    private string Play(string name, int level, params string[] args)
    {
        var dataDir = Path.Combine(folder, name);
        StoredSettings.Write(dataDir, new Dictionary<string, string> { ["saveKey"] = Progress(level) });
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit,
            [.. args, "--headless", "--seed", "1", "--data-dir", dataDir, "--ui-dump", Path.Combine(dataDir, "ui.json")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{GameProcess.LogText(dataDir)}");
        return dataDir;
    }

    private static List<string?> Texts(string dataDir) =>
        RaceRun.Widget.ReadDump(Path.Combine(dataDir, "ui.json")).Select(w => w.Text).ToList();

    private static IEnumerable<JsonElement> Reports(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement);

    private static DateTimeOffset Time(JsonElement report) =>
        DateTimeOffset.Parse(report.GetProperty("time").GetString()!, CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Settings(string dataDir) => StoredSettings.Read(dataDir);
}
