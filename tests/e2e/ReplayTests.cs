using System.Globalization;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// Replays and ghosts in the built game, headless: level 1 won by the bot, then ridden again with --level 1
/// once the progress has moved on. The replay loads level 1, its slower win keeps the ghost of the faster one,
/// and the saved progress stays as the normal flow left it. A level that is not open is a bad command line.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");
    private string Ghost => Path.Combine(DataDir, "ghost-level-01.bin");

    private GameProcess.Result Play(params string[] args)
    {
        string[] all = ["--headless", "--seed", "1", "--data-dir", DataDir, .. args];
        return GameProcess.Run(GameProcess.BuildFolder, Limit, all);
    }

    private string SavedProgress()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        return document.RootElement.GetProperty("saveKey").GetString()!;
    }

    [Fact]
    public void AReplayOfAWonLevel_LoadsIt_KeepsTheFasterGhost_AndLeavesTheProgressAsTheNormalFlowLeftIt()
    {
        // The bot wins level 1 and goes on to level 2; the run ends in level 2.
        var first = Play("--autoplay", "--frames", "2700");
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Contains("Autoplay: level 1 won", first.Errors + first.Output);
        var progress = SavedProgress();
        Assert.Contains("\"CompletedLevelsCount\":1,\"CurrentLevelNumber\":2", progress);
        Assert.True(File.Exists(Ghost), "no ghost was kept for level 1");
        var ghost = File.ReadAllBytes(Ghost);

        // The replay shows level 1 ...
        var dump = Path.Combine(folder, "ui.json");
        var shown = Play("--level", "1", "--frames", "60", "--ui-dump", dump);
        Assert.True(shown.ExitCode == 0, shown.Errors);
        Assert.Contains("LEVEL 1", RaceRun.Widget.ReadDump(dump).Select(w => w.Text));

        // ... and a pointer held down the middle wins it, slower than the bot, and the game is closed on the
        // victory screen, where a normal win would be kept.
        var script = Path.Combine(folder, "hold.jsonl");
        File.WriteAllText(script, """{"frame":30,"held":true,"x":270,"y":700}""" + "\n");
        var replay = Play("--level", "1", "--input", script, "--frames", "2400");
        Assert.True(replay.ExitCode == 0, replay.Errors);
        Assert.Contains("State changed to Victory!", replay.Errors + replay.Output);
        Assert.Equal(ghost, File.ReadAllBytes(Ghost));
        Assert.Equal(progress, SavedProgress());
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void AnUnreadableGhostFile_IsPassedOverWithOneLine_AndTheNextWinReplacesIt()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Ghost, [1, 2, 3]);
        File.SetUnixFileMode(Ghost, UnixFileMode.None);

        var result = GameProcess.RunAsPlayer(GameProcess.BuildFolder, Limit,
            "--headless", "--seed", "1", "--data-dir", DataDir, "--autoplay", "--frames", "2700");

        Assert.True(result.ExitCode == 0, result.Errors);
        var log = GameProcess.LogText(DataDir);
        Assert.Single(log.Split('\n'), line => line.Contains("ghost-level-01.bin is not used", StringComparison.Ordinal));
        Assert.Contains("Autoplay: level 1 won", log);
        Assert.True(File.ReadAllBytes(Ghost).Length > 3, "the win did not replace the unreadable ghost");
    }

    [Theory]
    [InlineData("2", 0)]
    [InlineData("1", 0)]
    [InlineData("3", 2)]   // two levels are open after one win: 1 and 2
    [InlineData("9", 2)]
    [InlineData("0", 2)]
    [InlineData("x", 2)]
    public void TheLevelToReplay_MustBeOpen(string level, int exitCode)
    {
        StoredSettings.Write(DataDir, new Dictionary<string, string> { ["saveKey"] = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""" });

        var result = Play("--level", level, "--frames", "5");

        Assert.Equal(exitCode, result.ExitCode);
        if (exitCode == 0) return;
        Assert.Contains("--level", result.Errors);
        if (int.TryParse(level, CultureInfo.InvariantCulture, out _)) Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
