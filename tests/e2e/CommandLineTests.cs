/*
 * Starts the built game as a separate process and checks what its command line promises: exit code
 * 0 for a completed run, 1 for an unusable path or data file, 2 for bad arguments and 3 for a
 * window without a display. Besides the exit code, the tests read the error stream and what the
 * run leaves in its data folder: the log, the settings and a screenshot. One theory calls the
 * version formatter directly instead of starting the game.
 */
namespace Foamride.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts on an empty data folder
    /// and no saved progress carries over.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;
    /// <summary>
    /// Private copies of the build made by a test; a copy has to be listed here for Dispose to
    /// remove it.
    /// </summary>
    private readonly List<string> copies = new();

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        foreach (var copy in copies) Directory.Delete(copy, recursive: true);
    }

    [Fact]
    public void Headless_RunsTheShippedGameForTheGivenFrames_AndExitsZero()
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", "300", "--data-dir", dataDir);
        Assert.True(result.ExitCode == 0, result.Errors);
        // The shipped scene starts through the state machine, and the log file in the data folder says so.
        Assert.Contains("State changed to Game!", File.ReadAllText(Path.Combine(dataDir, "foamride.log")));
    }

    [Fact]
    public void AKeyLineOfTheInputScript_R_RestartsTheRace_AndKeepsTheProgress()
    {
        var script = Path.Combine(dataDir, "input.jsonl");
        // One JSON object per line, each with the frame it applies to. The run ends at frame 360,
        // which leaves the restarted race 60 frames to log its state change.
        File.WriteAllText(script, """
            {"frame":10,"held":true,"x":270,"y":700}
            {"frame":300,"key":"R"}
            """);
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", "360", "--data-dir", dataDir, "--input", script);
        Assert.True(result.ExitCode == 0, result.Errors);

        // Splitting gives one piece more than there are markers: two state changes make three
        // pieces, and minus one that is 2.
        var log = File.ReadAllText(Path.Combine(dataDir, "foamride.log"));
        // Two runs of level 1: the first, and the one R started; the restart saved the fresh progress as it was.
        Assert.Equal(2, log.Split("State changed to Game!").Length - 1);
        Assert.DoesNotContain("State changed to Lose!", log);
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        // The saved document is itself a JSON string inside the settings, and it is compared as
        // raw text, so the order of its properties and the absence of spaces matter.
        Assert.Contains("\"CompletedLevelsCount\":0,\"CurrentLevelNumber\":1", settings.RootElement.GetProperty("saveKey").GetString());
    }

    /// <summary>
    /// An unknown option, a value that is no number, and a number below the smallest accepted one.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    public void BadCommandLines_PrintTheUsage_AndExitTwo(params string[] args)
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, args);
        Assert.Equal(2, result.ExitCode);
        Assert.NotEmpty(result.Errors.Trim());
    }

    /// <summary>
    /// The first path lies in a folder that does not exist; the second names a regular file where a
    /// folder is needed.
    /// </summary>
    [Theory]
    [InlineData("--ui-dump", "no-such-folder/ui.json")]
    [InlineData("--data-dir", "a-file")]
    public void AnUnusablePath_GivesOneErrorLineNamingIt_AndExitsOne(string option, string path)
    {
        File.WriteAllText(Path.Combine(dataDir, "a-file"), "");
        var full = Path.Combine(dataDir, path);
        // When the data folder is itself the bad path it takes the place of the good one, so the
        // option is given only once.
        string[] args = option == "--data-dir"
            ? ["--headless", "--frames", "3", "--data-dir", full]
            : ["--headless", "--frames", "3", "--data-dir", dataDir, option, full];

        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, args);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(result.Errors.Split('\n'), l => l.Contains(full, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", result.Errors);
    }

    [Fact]
    public void Version_PrintsTheBuildsVersionAndCommit_AndExitsZero()
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--version");
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(@"^Foamride \d+\.\d+\.\d+( \(commit [0-9a-f]{7,12}\))?$", result.Output.Trim());
        // This compares the game's output with the version compiled into the assembly the tests
        // load, so both must come from the same build.
        Assert.Equal(Foamride.App.BuildVersion.Text, result.Output.Trim());
    }

    /// <summary>
    /// A full 40-digit commit is cut to its first 12 digits, a 7-digit one stays whole, and without
    /// a plus sign no commit is named.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+9dfc63651c780a64e38506976979dd96a70cfd02", "Foamride 0.1.0 (commit 9dfc63651c78)")]
    [InlineData("0.1.0+abc1234", "Foamride 0.1.0 (commit abc1234)")]
    [InlineData("0.1.0", "Foamride 0.1.0")]
    [InlineData(null, "Foamride (version unknown)")]
    public void TheVersionText_NamesTheCommitOnlyWhenTheBuildKnewIt(string? informational, string text) =>
        Assert.Equal(text, Foamride.App.BuildVersion.Describe(informational));

    [Fact]
    public void Help_ListsTheOptions_AndExitsZero()
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--help");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--headless", result.Output);
        Assert.Contains("--data-dir", result.Output);
    }

    [Theory]
    [InlineData("scenes/game.scene.json", """{ "objects": [ { "name": "Broken", "layer": "six" } ] }""", "$.objects[0].layer")]
    [InlineData("resources/Pooling/coin.json", """{ "class": "Pool", "fields": { "capacity": "many" } }""", "$.fields.capacity")]
    public void ABrokenDataFile_GivesOneErrorLineNamingFileAndPath_AndExitsOne(string assetPath, string content, string jsonPath)
    {
        // The game scene is read at the first load; pool descriptions while the scene starts up.
        var game = GameProcess.CopyOfBuild();
        // The test overwrites an asset, so it works on a copy and leaves the build folder that
        // other tests run from untouched. The copy is listed at once, so it is removed even if a
        // later step fails.
        copies.Add(game);
        var file = Path.Combine(game, "assets", assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        var result = GameProcess.Run(game, Limit, "--headless", "--frames", "10", "--data-dir", dataDir);

        Assert.Equal(1, result.ExitCode);
        // Trimming also strips the indentation of stack trace lines, which the check for a leading
        // "at " depends on.
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on no match and on two, so the file must be named on exactly one line, and
        // that same line must hold the JSON path.
        var line = Assert.Single(lines, l => l.Contains(assetPath));
        Assert.Contains(jsonPath, line);
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal)); // no stack trace
        Assert.Contains(jsonPath, File.ReadAllText(Path.Combine(dataDir, "foamride.log")));
    }

    [Fact]
    public void InAWindow_TheGameDrawsTheSceneAndSavesTheLastFrame()
    {
        // A missing xvfb-run fails this test, while the desktop bench smoke test returns early in
        // that case.
        Assert.True(GameProcess.CanRunInWindow, "xvfb-run is missing: bash .ci/run installs it");
        var shot = Path.Combine(dataDir, "shot.png");

        var result = GameProcess.RunInWindow(GameProcess.BuildFolder, Limit, "--frames", "30", "--screenshot", shot, "--data-dir", dataDir, "--mute");

        Assert.True(result.ExitCode == 0, result.Errors);
        var png = File.ReadAllBytes(shot);
        // The first four bytes of the PNG signature show that an image was written in that format.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 8000, "a drawn 540 x 960 frame compresses to far more than a blank one (about 2 KB)");
    }

    [Fact]
    public void WithoutADisplay_TheWindowedGameSaysSoAndExitsThree()
    {
        // The process is set up by hand because the test has to take variables out of its
        // environment. Both display variables go, since either could still lead the game to a
        // desktop.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(GameProcess.BuildFolder, "Foamride.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(Limit));
        Assert.Equal(3, process.ExitCode);
        Assert.Contains("--headless", errors);
    }
}
