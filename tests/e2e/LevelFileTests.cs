using System.Diagnostics;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// A level file played alone (<c>--level-file</c>), headless and in the window, where saving the file restarts
/// the level; and <c>check-level</c> on the shipped levels and on files that break a rule.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    /// <summary>Frames of the window run: 40 s at the window's 60 a second, time enough for the saves the test makes.</summary>
    private const int WindowFrames = 2400;

    /// <summary>Progress at level 5, four won: what a run of a level file must leave as it was.</summary>
    private const string Progress = """{"saveKey":"{\"BoughtItems\":{\"BoughtItemsID\":[]},\"LevelsInfo\":{\"CompletedLevelsCount\":4,\"CurrentLevelNumber\":5}}"}""";

    private readonly string work = Directory.CreateTempSubdirectory("foamride-level-file-").FullName;
    private readonly string dataDir;

    public LevelFileTests()
    {
        dataDir = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), Progress);
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    private static string ShippedLevel(int number) => Path.Combine(GameProcess.BuildFolder, "assets", "levels", $"level-{number:00}.json");

    [Fact]
    public void Headless_ACopyOfLevelOne_ShowsItsNumber_ReachesAResult_AndLeavesSavedProgressAlone()
    {
        var level = Path.Combine(work, "level-01.json");
        File.Copy(ShippedLevel(1), level);
        var dump = Path.Combine(work, "ui.json");

        // Level 1 takes the bot about 35 s: the run ends on the replay after the result, on the game screen again.
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--level-file", level, "--autoplay", "--seed", "1",
            "--frames", "2700", "--data-dir", dataDir, "--ui-dump", dump);

        Assert.True(result.ExitCode == 0, result.Errors);
        // The console log goes to the standard error.
        Assert.Contains("as level 1", result.Errors);
        Assert.Contains("State changed to Victory!", result.Errors);
        Assert.Contains("LEVEL 1", Texts(dump));
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        // Nothing but the log (and the lock every run takes on its data folder) is written beside the progress:
        // no reports, no settings of the stand-ins.
        Assert.Equal(["foamride.lock", "foamride.log", "settings.json"], Directory.GetFiles(dataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ABrokenLevelFile_StopsTheGame_WithOneLineNamingTheFile_AndExitsOne()
    {
        var level = Path.Combine(work, "broken.json");
        File.WriteAllText(level, """{ "objects": [ { "name": "Level 1", "children": [ { "place": "templates/nope.json" } ] } ] }""");

        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--level-file", level, "--frames", "5", "--data-dir", dataDir);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n'), l => l.Contains("Cannot load game data", StringComparison.Ordinal));
        Assert.Contains($"{level}: $.objects[0].children[0].place: expected an existing template file", line);
    }

    [Fact]
    public async Task InTheWindow_SavingTheFile_RestartsTheLevelAsSaved_AndABrokenSaveShowsItsErrorOverTheLastGoodLevel()
    {
        Assert.True(GameProcess.CanRunInWindow, "xvfb-run is missing: bash .ci/run installs it");
        // No number in the file's name: the level's number comes from its root, so a save can change what the screen shows.
        var level = Path.Combine(work, "my-level.json");
        var text = File.ReadAllText(ShippedLevel(1));
        File.WriteAllText(level, text);
        var dump = Path.Combine(work, "ui.json");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The console log, read line by line, goes to the standard error.
        foreach (var part in new[] { "-a", "-s", "-screen 0 1280x1024x24 -noreset", "dotnet", Path.Combine(GameProcess.BuildFolder, "Foamride.dll"),
            "--level-file", level, "--frames", $"{WindowFrames}", "--data-dir", dataDir, "--ui-dump", dump, "--mute" }) start.ArgumentList.Add(part);
        using var game = Process.Start(start)!;
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        game.BeginErrorReadLine();
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            WaitFor(lines, "State changed to Game!");
            File.WriteAllText(level, text.Replace("\"name\": \"Level 1\"", "\"name\": \"Level 3\"", StringComparison.Ordinal));
            WaitFor(lines, "changed: the level starts again");
            WaitFor(lines, "State changed to Game!");
            File.WriteAllText(level, text.Replace("templates/road-straight.json", "templates/no-such-road.json", StringComparison.Ordinal));
            WaitFor(lines, "The level file did not load; the last good level stays");
            // The dump is written when the frames are done.
            Assert.True(game.WaitForExit(Limit), "the game did not end after its frames");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var texts = Texts(dump);
        Assert.Contains("LEVEL 3", texts);
        Assert.Contains(texts, t => t.Contains("templates/no-such-road.json", StringComparison.Ordinal) && t.StartsWith(level[..10], StringComparison.Ordinal));
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        Assert.True(game.ExitCode == 0, await output);
    }

    [Fact]
    public void CheckLevel_PassesEveryShippedLevel_AndNamesTheRuleEachBrokenOneBreaks()
    {
        var shipped = Enumerable.Range(1, 8).Select(ShippedLevel).ToArray();
        string[] broken = ["hazard-after-bend", "little-fuel", "no-finish"];

        var good = GameProcess.Run(GameProcess.BuildFolder, Limit, ["check-level", .. shipped]);
        var bad = GameProcess.Run(GameProcess.BuildFolder, Limit,
            ["check-level", .. broken.Select(b => Path.Combine(GameProcess.BuildFolder, "level-fixtures", b + ".json"))]);

        Assert.True(good.ExitCode == 0, good.Output + good.Errors);
        Assert.Equal(8, good.Output.Split('\n').Count(l => l.Trim() == "ok: no rule broken"));
        Assert.Contains("fuel: ", good.Output);
        Assert.Equal(1, bad.ExitCode);
        foreach (var rule in new[] { "hazard-in-view", "fuel-enough", "one-finish" })
            Assert.Single(bad.Output.Split('\n'), l => l.Trim().StartsWith($"BROKEN {rule}: ", StringComparison.Ordinal));
    }

    private static void WaitFor(System.Collections.Concurrent.BlockingCollection<string> lines, string marker)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (DateTime.UtcNow < until)
            if (lines.TryTake(out var line, TimeSpan.FromSeconds(1)) && line.Contains(marker, StringComparison.Ordinal)) return;
        throw new TimeoutException($"the game never logged \"{marker}\"");
    }

    /// <summary>Every text the UI dump holds.</summary>
    private static List<string> Texts(string dump)
    {
        var texts = new List<string>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "text" && p.Value.ValueKind == JsonValueKind.String) texts.Add(p.Value.GetString()!);
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Walk(item);
            }
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Walk(doc.RootElement);
        return texts;
    }
}
