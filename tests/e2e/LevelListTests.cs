using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The level list in the built game, headless, clicked through --input: from saved progress on level 3 the list
/// shows each level's medal and best time, a locked level only says so, and a won level picked from it is
/// replayed to a win that keeps its time and leaves the saved progress as it was.
/// </summary>
public sealed class LevelListTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private const string Progress = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":2,"CurrentLevelNumber":3}}""";
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-levels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");
    private string Dump => Path.Combine(folder, "ui.json");

    private GameProcess.Result Play(int frames, params string[] script)
    {
        StoredSettings.Write(DataDir, new Dictionary<string, string>
        {
            ["saveKey"] = Progress,
            ["foamride.results"] = """{"levels":{"1":{"time":95.5,"medal":"Bronze"}}}""",
        });
        var input = Path.Combine(folder, "input.jsonl");
        File.WriteAllLines(input, script);
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit,
            "--headless", "--seed", "1", "--data-dir", DataDir, "--input", input, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ui-dump", Dump);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        return result;
    }

    private Dictionary<string, string> Settings() => StoredSettings.Read(DataDir);

    [Fact]
    public void TheList_ShowsMedalsAndBestTimes_AndALockedLevelOnlySaysSo()
    {
        Play(60, """{"frame":20,"click":"LevelsButton"}""", """{"frame":30,"click":"LevelButton6"}""");

        var widgets = RaceRun.Widget.ReadDump(Dump);
        string[] Row(int level) => widgets.Where(w => w.Path.Contains($"/LevelButton{level}/", StringComparison.Ordinal) && !string.IsNullOrEmpty(w.Text))
            .Select(w => w.Text!).ToArray();
        Assert.Equal(["LEVEL 1", "BRONZE", "1:35.50"], Row(1));
        Assert.Equal(["LEVEL 2", "NO MEDAL", "WON"], Row(2));
        Assert.Equal(["LEVEL 3", "PLAY NEXT"], Row(3));
        Assert.Equal(["LEVEL 6", "LOCKED"], Row(6));
        Assert.Contains("LEVEL 6 IS LOCKED: WIN LEVELS 3 TO 5 FIRST", widgets.Select(w => w.Text));
        Assert.DoesNotContain(widgets, w => w.Name == "StartWindow"); // the game screen is covered
        Assert.Equal(Progress, Settings()["saveKey"]);
    }

    [Fact]
    public void AWonLevelPickedFromTheList_IsReplayedToAWin_ThatKeepsItsTime_AndLeavesTheProgressAsItWas()
    {
        // Level 1 picked, then a pointer held down the middle wins it, well inside the stored 1:35.50.
        var run = Play(2400,
            """{"frame":20,"click":"LevelsButton"}""",
            """{"frame":30,"click":"LevelButton1"}""",
            """{"frame":90,"held":true,"x":270,"y":700}""");

        Assert.Contains("State changed to Victory!", run.Errors + run.Output);
        var texts = RaceRun.Widget.ReadDump(Dump).Select(w => w.Text).ToList();
        Assert.Contains("NEW BEST! (was 1:35.50)", texts);
        var settings = Settings();
        Assert.Equal(Progress, settings["saveKey"]);
        using var results = JsonDocument.Parse(settings["foamride.results"]);
        Assert.True(results.RootElement.GetProperty("levels").GetProperty("1").GetProperty("time").GetDouble() < 95.5);
    }
}
