namespace Foamride.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;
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
    }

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

    [Fact]
    public void Help_ListsTheOptions_AndExitsZero()
    {
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--help");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--headless", result.Output);
        Assert.Contains("--data-dir", result.Output);
    }

    [Fact]
    public void ABrokenSceneFile_GivesOneErrorLineNamingFileAndPath_AndExitsOne()
    {
        var game = GameProcess.CopyOfBuild();
        copies.Add(game);
        var scene = Path.Combine(game, "assets", "scenes", "game.scene.json");
        File.WriteAllText(scene, """{ "objects": [ { "name": "Broken", "layer": "six" } ] }""");

        var result = GameProcess.Run(game, Limit, "--headless", "--frames", "10", "--data-dir", dataDir);

        Assert.Equal(1, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines, l => l.Contains("scenes/game.scene.json"));
        Assert.Contains("$.objects[0].layer", line);
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal)); // no stack trace
        Assert.Contains("$.objects[0].layer", File.ReadAllText(Path.Combine(dataDir, "foamride.log")));
    }
}
