using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// What a player's data folder may hold where the game keeps its progress. Whatever it is, the game starts
/// (exit 0, the Game state reached) without a hang, and nothing the player had is lost: a bad file is kept
/// aside once, a bad saved value is kept once and replaced by fresh progress, and anything the game cannot use
/// is left as it was, with one plain warning that progress stays in memory.
/// </summary>
public sealed class SettingsFileTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string FreshProgress = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":0,"CurrentLevelNumber":1}}""";
    private const string SavedProgress = """{"BoughtItems":{"BoughtItemsID":["chair-red"]},"LevelsInfo":{"CompletedLevelsCount":3,"CurrentLevelNumber":4}}""";

    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;
    private string Settings => Path.Combine(dataDir, "settings.json");

    public void Dispose()
    {
        // Give back the write and read bits a case took away, so the folder can go (as a player too).
        new DirectoryInfo(dataDir).UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Settings files that are not settings documents: each is set aside once, and the game starts from fresh progress.</summary>
    public static TheoryData<string> BadFiles => ["empty", "truncated", "binary", "huge", "an array", "a string", "null", "a number for saveKey", "an object for saveKey"];

    /// <summary>Settings documents whose "saveKey" value is not saved progress: the value is kept once and replaced.</summary>
    public static TheoryData<string> BadValues => ["not JSON", "an array", "JSON null", "empty", "a word for a count", "a huge count", "too deep", "a megabyte of junk"];

    /// <summary>Names the game cannot use at all: left as they are, progress in memory, said once.</summary>
    public static TheoryData<string> Unusable => ["a folder", "a dangling link", "a named pipe", "an unreadable file", "an unwritable folder", "a bad file in an unwritable folder", "a bad value in an unwritable folder"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadSettingsFile_IsKeptAsideOnce_AndTheGameStartsFromFreshProgress(string kind)
    {
        var content = BadFile(kind);
        File.WriteAllBytes(Settings, content);

        Start();
        Start(); // a second launch keeps no second copy

        var aside = Assert.Single(Directory.GetFiles(dataDir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(Settings)); // nothing is saved before the first restart
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadSavedValue_IsKeptOnce_AndReplacedByFreshProgress(string kind)
    {
        var value = BadValue(kind);
        WriteSettings(new Dictionary<string, string> { ["saveKey"] = value, ["other"] = "kept" });

        Start();
        Start();

        var stored = ReadSettings();
        Assert.Equal(FreshProgress, stored["saveKey"]);
        Assert.Equal("kept", stored["other"]);
        var copy = Assert.Single(stored, p => p.Key.StartsWith("saveKey.unreadable-", StringComparison.Ordinal));
        Assert.Equal(value, copy.Value);
        Assert.Empty(Directory.GetFiles(dataDir, "settings.json.corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void ANameTheGameCannotUse_IsLeftAsItIs_AndTheGameSaysOnceThatProgressStaysInMemory(string kind)
    {
        Arrange(kind);
        var before = Snapshot();

        var errors = Start(logFile: !kind.Contains("unwritable folder"));

        var notices = errors.Split('\n').Where(l => l.StartsWith("warn:", StringComparison.Ordinal) && l.Contains("progress", StringComparison.OrdinalIgnoreCase)).ToList();
        var notice = Assert.Single(notices);
        Assert.Contains("memory", notice);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void ATemporaryFileLeftByAKilledSave_IsRemovedAtStart_AndTheSavedProgressIsRead()
    {
        WriteSettings(new Dictionary<string, string> { ["saveKey"] = SavedProgress });
        // The name a save of an earlier build left, and one a killed process of this build left.
        File.WriteAllText(Settings + ".tmp", """{"saveKey":"{\"BoughtItems\":{\"Bou""");
        File.WriteAllText(Settings + ".31337.tmp", """{"saveKey":"{\"BoughtItems\":{\"Bou""");

        Start();

        Assert.Empty(Directory.GetFiles(dataDir, "settings.json*.tmp"));
        Assert.Equal(SavedProgress, ReadSettings()["saveKey"]);
    }

    [Fact]
    public void ADefaultDataFolderThatCannotBeMade_StillStartsTheGame_LoggingToTheConsoleWithProgressInMemory()
    {
        File.WriteAllText(Path.Combine(dataDir, "a-file"), "keep");
        // The default folder is $XDG_DATA_HOME/foamride; under a file it cannot be made.
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dataDir, "a-file") };

        var result = GameProcess.RunWithEnvironment(GameProcess.BuildFolder, Limit, environment, "--headless", "--frames", "30");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("State changed to Game!", result.Errors);
        var warnings = result.Errors.Split('\n').Where(l => l.StartsWith("warn:", StringComparison.Ordinal)).ToList();
        Assert.Contains(warnings, l => l.Contains("console only"));
        Assert.Single(warnings, l => l.Contains("memory"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(dataDir, "a-file")));
    }

    [Fact]
    public void ALargeButValidSettingsFile_IsRead_AndLeftAsItWas()
    {
        WriteSettings(new Dictionary<string, string> { ["saveKey"] = SavedProgress, ["notes"] = new string('n', 4 << 20) });
        var before = File.ReadAllBytes(Settings);

        Start();

        Assert.Equal(before, File.ReadAllBytes(Settings));
    }

    /// <summary>Runs the game as a player would for a few frames; it must reach the Game state and exit 0. Returns its console output.</summary>
    private string Start(bool logFile = true)
    {
        var result = GameProcess.RunAsPlayer(GameProcess.BuildFolder, Limit, "--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("State changed to Game!", result.Errors);
        if (logFile) Assert.Contains("State changed to Game!", GameProcess.LogText(dataDir));
        Assert.DoesNotContain("   at ", result.Errors); // no stack trace
        return result.Errors;
    }

    private static byte[] BadFile(string kind) => kind switch
    {
        "empty" => [],
        "truncated" => Encoding.UTF8.GetBytes($$"""{"saveKey":"{{JsonEncodedText.Encode(SavedProgress)}}""")[..40],
        "binary" => RandomBytes(4096),
        "huge" => Encoding.ASCII.GetBytes(new string('x', 20 << 20)),
        "an array" => "[1,2,3]"u8.ToArray(),
        "a string" => "\"saveKey\""u8.ToArray(),
        "null" => "null"u8.ToArray(),
        "a number for saveKey" => """{"saveKey":5}"""u8.ToArray(),
        "an object for saveKey" => """{"saveKey":{"LevelsInfo":{"CurrentLevelNumber":2}}}"""u8.ToArray(),
        _ => throw new ArgumentException(kind),
    };

    private static string BadValue(string kind) => kind switch
    {
        "not JSON" => "{not json",
        "an array" => "[1,2]",
        "JSON null" => "null",
        "empty" => "",
        "a word for a count" => """{"BoughtItems":{"BoughtItemsID":["x"]},"LevelsInfo":{"CompletedLevelsCount":"three"}}""",
        "a huge count" => """{"LevelsInfo":{"CurrentLevelNumber":1e40}}""",
        "too deep" => $$"""{"BoughtItems":{{new string('[', 5000)}}{{new string(']', 5000)}}}""",
        "a megabyte of junk" => "{" + new string('j', 1 << 20),
        _ => throw new ArgumentException(kind),
    };

    private void Arrange(string kind)
    {
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(Settings);
                File.WriteAllText(Path.Combine(Settings, "not-ours.txt"), "keep");
                break;
            case "a dangling link":
                File.CreateSymbolicLink(Settings, Path.Combine(dataDir, "on-a-drive-not-mounted.json"));
                break;
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", [Settings]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "an unreadable file":
                WriteSettings(new Dictionary<string, string> { ["saveKey"] = SavedProgress });
                File.SetUnixFileMode(Settings, UnixFileMode.None);
                break;
            case "an unwritable folder":
                WriteSettings(new Dictionary<string, string> { ["saveKey"] = SavedProgress });
                MakeUnwritable();
                break;
            case "a bad file in an unwritable folder":
                File.WriteAllText(Settings, "{not json");
                MakeUnwritable();
                break;
            case "a bad value in an unwritable folder":
                WriteSettings(new Dictionary<string, string> { ["saveKey"] = "{not json" });
                MakeUnwritable();
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    private void MakeUnwritable() =>
        File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

    private void WriteSettings(Dictionary<string, string> values) => File.WriteAllText(Settings, JsonSerializer.Serialize(values));

    private Dictionary<string, string> ReadSettings() => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Settings))!;

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Every name in the data folder but the game's own log and reports, with its mode and what it holds.</summary>
    private List<string> Snapshot() =>
        Directory.EnumerateFileSystemEntries(dataDir, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetFileName(p).StartsWith("foamride", StringComparison.Ordinal) && !p.EndsWith(".jsonl", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).Select(p =>
            {
                var info = new FileInfo(p);
                if (info.LinkTarget is { } target) return $"{p} -> {target}";
                var type = TypeOf(p);
                // Read as the test (root in CI): it sees what the player's copy of the game could not.
                return type.StartsWith("regular", StringComparison.Ordinal)
                    ? $"{p} {info.UnixFileMode} {Convert.ToHexString(File.ReadAllBytes(p))}"
                    : $"{p} {type} {info.UnixFileMode}";
            }).Append($"{dataDir} {new DirectoryInfo(dataDir).UnixFileMode}").ToList();

    /// <summary>The file's type as stat(1) names it ("regular file", "directory", "fifo"...); a named pipe must not be opened to find out.</summary>
    private static string TypeOf(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type;
    }
}
