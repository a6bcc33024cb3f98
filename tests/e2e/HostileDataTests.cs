/*
 * Starts the built game headless on damaged or oversized data and checks its exit code, error
 * lines and log. One copy of the build serves the whole class, while xUnit makes a new test
 * object, and with it a new data folder, for each case. A case calls Keep before it changes an
 * existing asset, then runs the game through Play, and Dispose restores the copy from originals
 * and made. Cases of one class run one after another, so they can share the copy as long as that
 * restoring works.
 */
using System.Diagnostics;

namespace Foamride.EndToEnd.Tests;

/// <summary>A private copy of the built game, shared by the cases of a class; each case puts back what it changed.</summary>
public sealed class BuildCopy : IDisposable
{
    public string Folder { get; } = GameProcess.CopyOfBuild();

    public string Asset(string path) => Path.Combine(Folder, "assets", path);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// The built game on game data a hostile hand made: numbers far past any course, an empty place in the level
/// list, a chain of thousands of templates, named pipes among the assets and in the data folder. Bad data
/// exits 1 with one line naming the file and the JSON path, quickly; a named pipe never blocks a run.
/// </summary>
public sealed class HostileDataTests(BuildCopy build) : IClassFixture<BuildCopy>, IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-hostile-").FullName;
    /// <summary>
    /// Full path to the bytes an asset had before the case's first change to it.
    /// </summary>
    private readonly Dictionary<string, byte[]> originals = new();
    /// <summary>
    /// Paths where the case put something and no asset stood before: these are deleted with nothing
    /// written back.
    /// </summary>
    private readonly List<string> made = new();

    public void Dispose()
    {
        foreach (var path in made) File.Delete(path);
        foreach (var (path, bytes) in originals)
        {
            // The path may hold a named pipe by now, and opening that to write would wait for a
            // reader. Deleting it first lets the write create an ordinary file.
            File.Delete(path);
            File.WriteAllBytes(path, bytes);
        }
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// 3e38 is below the largest float, about 3.4e38, so it is still finite as a float, though its
    /// square overflows. In the last row null takes the place of a list entry, and the path counts
    /// from zero: _levels[1] is the second.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Extremes => new()
    {
        // file, text replaced, replacement, file named, JSON path named
        { "templates/player.json", "\"Mass\": 20,", "\"Mass\": 3e38,", "templates/player.json", "$.objects[0].components[1].fields.Mass" },
        { "templates/pickup-extinguisher.json", "\"Radius\": 0.9,", "\"Radius\": 3e38,", "templates/pickup-extinguisher.json", "fields.Radius" },
        { "templates/player.json", "\"_sideSpeed\": 6,", "\"_sideSpeed\": 3e38,", "templates/player.json", "fields._sideSpeed" },
        { "levels/level-01.json", "\"position\": [0, 0, -40]}", "\"position\": [0, 0, -40], \"scale\": [1, 3e38, 1]}", "levels/level-01.json", "transform.scale[1]" },
        { "scenes/game.scene.json", "{ \"template\": \"levels/level-02.json\" },", "null,", "scenes/game.scene.json", "fields._levels[1]" },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void AnExtremeValue_Exits1_WithOneLineNamingTheFileAndThePath(string file, string text, string replacement, string named, string jsonPath)
    {
        var path = build.Asset(file);
        var content = Keep(path);
        // If the asset no longer held this text, Replace would change nothing and the game would
        // run on good data.
        Assert.Contains(text, content, StringComparison.Ordinal);
        File.WriteAllText(path, content.Replace(text, replacement, StringComparison.Ordinal));

        var result = Play("--frames", "600");

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n'), l => l.Contains("Cannot load game data", StringComparison.Ordinal));
        Assert.Contains($"{named}: ", line, StringComparison.Ordinal);
        Assert.Contains(jsonPath, line, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so an exception dump fails the case even
        // beside the right message.
        Assert.DoesNotContain("   at ", result.Errors);
    }

    [Fact]
    public void AChainOfFiveThousandTemplates_Exits1Within10Seconds_NamingTheChain()
    {
        const int Length = 5_000;
        for (var i = 0; i < Length; i++)
        {
            // File i places file i + 1: chain-0 places chain-1, and so on up to chain-4999, which
            // has no children and ends the chain.
            var children = i + 1 < Length ? $", \"children\": [{{\"place\": \"templates/chain-{i + 1}.json\"}}]" : "";
            File.WriteAllText(build.Asset($"templates/chain-{i}.json"), $"{{\"objects\": [{{\"name\": \"Chain {i}\"{children}}}]}}");
        }
        var level = build.Asset("levels/level-01.json");
        var content = Keep(level);
        // The text stops inside the road's object, so the chain goes in as a whole entry before it
        // and the rest of the road's entry still follows.
        const string Piece = "{\"place\": \"templates/road-straight.json\", \"name\": \"Road -40\"";
        File.WriteAllText(level, content.Replace(Piece, "{\"place\": \"templates/chain-0.json\"}, " + Piece, StringComparison.Ordinal));
        try
        {
            // Started once the files are written, so the 10 seconds cover only the game's run,
            // process start included.
            var clock = Stopwatch.StartNew();
            var result = Play("--frames", "60");

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{clock.Elapsed.TotalSeconds:F1} s");
            Assert.Equal(1, result.ExitCode);
            var line = Assert.Single(result.Errors.Split('\n'), l => l.Contains("Cannot load game data", StringComparison.Ordinal));
            Assert.Contains("templates/chain-0.json -> templates/chain-1.json -> ", line, StringComparison.Ordinal);
        }
        finally
        {
            // The chain's files are not listed in made, so they go here; the level is restored in
            // Dispose.
            for (var i = 0; i < Length; i++) File.Delete(build.Asset($"templates/chain-{i}.json"));
        }
    }

    /// <summary>A named pipe passes File.Exists; opened to read or append, it waits for the other end for ever.</summary>
    [Theory]
    [InlineData("templates/cone.json", 1)]
    [InlineData("resources/Pooling/extra.json", 1)]
    [InlineData("data folder", 0)]
    public void NamedPipesInTheAssetsOrTheDataFolder_NeverBlockARun(string where, int exitCode)
    {
        if (where == "data folder")
        {
            foreach (var name in new[] { "settings.json", "foamride.log", "analytics.jsonl", "social.json", "foamride.lock" })
                MakeFifo(Path.Combine(dataDir, name));
        }
        else
        {
            var path = build.Asset(where);
            // Keep reads the file, so it has to come before the pipe takes the path, or the test
            // itself would block.
            if (File.Exists(path)) Keep(path);
            else made.Add(path);
            // mkfifo fails on a path that exists; File.Delete accepts a file that is not there.
            File.Delete(path);
            MakeFifo(path);
        }

        // A game that blocks is killed after Limit and a TimeoutException is thrown, so a hang
        // fails the case.
        var result = Play("--frames", "300");

        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}: {result.Errors}");
        if (exitCode == 1) Assert.Contains("a named pipe", Assert.Single(result.Errors.Split('\n'), l => l.Contains("Cannot load game data", StringComparison.Ordinal)));
        else Assert.Contains("State changed to Game!", result.Errors);
    }

    [Fact]
    public void AHugeButtonNameInAnInputScript_IsCutInTheLogAndOnTheConsole_NotWrittenWhole()
    {
        var script = Path.Combine(dataDir, "huge-click.jsonl");
        File.WriteAllText(script, $"{{\"frame\":5,\"click\":\"{new string('n', 20_000_000)}\"}}\n");

        var result = Play("--frames", "30", "--input", script);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}");
        // The $ ties the mark to the end of the line, so nothing of the name may follow it.
        var mark = new System.Text.RegularExpressions.Regex(@" \[line cut: \d+ more characters\]$");
        var console = Assert.Single(result.Errors.Split('\n'), l => l.Contains("no active UI object is named", StringComparison.Ordinal));
        Assert.Matches(mark, console);
        var logged = Assert.Single(GameProcess.LogText(dataDir).Split('\n'), l => l.Contains("no active UI object is named", StringComparison.Ordinal));
        Assert.Matches(mark, logged);
        // Between 16,384 and 17,408 characters, mark included, from a name of 20,000,000.
        Assert.All(new[] { console, logged }, l => Assert.InRange(l.Length, 16 * 1024, 17 * 1024));
        // At most 1,048,576 bytes, so the name cannot stand whole in some other line of this log
        // either.
        Assert.InRange(new FileInfo(Path.Combine(dataDir, "foamride.log")).Length, 1, 1 << 20);
    }

    private GameProcess.Result Play(params string[] args) =>
        GameProcess.Run(build.Folder, Limit, ["--headless", "--data-dir", dataDir, .. args]);

    /// <summary>
    /// Returns the file's current text, but TryAdd stores only the first bytes seen for a path, so
    /// a later call cannot replace the original with changed content.
    /// </summary>
    private string Keep(string path)
    {
        var bytes = File.ReadAllBytes(path);
        originals.TryAdd(path, bytes);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
