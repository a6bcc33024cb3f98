using System.Globalization;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// One headless run of the built game on a data folder of its own, driven by a pointer script, and what it
/// left behind: the log, the analytics reports, the widgets on screen at exit and the saved progress.
/// </summary>
internal sealed class RaceRun
{
    public const string VictoryLine = "State changed to Victory!";
    public const string LoseLine = "State changed to Lose!";

    /// <summary>Generous for a level meant to take 30 to 60 seconds (60 frames a second).</summary>
    public const long LevelFrameLimit = 90 * 60;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private RaceRun(GameProcess.Result result, string dataDir, string uiDump)
    {
        Result = result;
        Log = File.Exists(Path.Combine(dataDir, "foamride.log")) ? GameProcess.LogText(dataDir) : "";
        var analytics = Path.Combine(dataDir, "analytics.jsonl");
        Reports = File.Exists(analytics)
            ? File.ReadAllLines(analytics).Where(l => l.Length > 0).Select(Report.Parse).ToList()
            : [];
        Widgets = File.Exists(uiDump) ? Widget.ReadDump(uiDump) : [];
        SavedProgress = ReadSavedProgress(Path.Combine(dataDir, "settings.json"));
    }

    public GameProcess.Result Result { get; }
    public string Log { get; }
    public IReadOnlyList<Report> Reports { get; }
    public IReadOnlyList<Widget> Widgets { get; }

    /// <summary>The text under "saveKey" in settings.json, or null when nothing was saved.</summary>
    public string? SavedProgress { get; }

    public bool Won => Log.Contains(VictoryLine, StringComparison.Ordinal);
    public bool Lost => Log.Contains(LoseLine, StringComparison.Ordinal);

    /// <summary>Plays <paramref name="script"/> for <paramref name="frames"/> frames on a fresh data folder.</summary>
    public static RaceRun Play(PointerScript script, long frames, int seed = 1)
    {
        var folder = Directory.CreateTempSubdirectory("foamride-race-").FullName;
        try
        {
            var input = Path.Combine(folder, "input.jsonl");
            File.WriteAllText(input, script.Text);
            var dataDir = Path.Combine(folder, "data");
            var dump = Path.Combine(folder, "ui.json");
            var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--input", input, "--ui-dump", dump);
            var run = new RaceRun(result, dataDir, dump);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{run.Log}");
            return run;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The frame a report was made in, counted from the run's first report (the start of the first run).
    /// Headless, the wall clock moves exactly 1/60 s a frame, so the reports' times are frame counts.
    /// </summary>
    public long FrameOf(Report report) =>
        (long)Math.Round((report.Time - Reports[0].Time).TotalSeconds * 60);

    public Widget? Find(string name) => Widgets.FirstOrDefault(w => w.Name == name);

    public string Describe() =>
        $"reports:\n{string.Join('\n', Reports.Select(r => r.Line))}\nwidgets: {string.Join(", ", Widgets.Select(w => $"{w.Name}={w.Text ?? w.Value?.ToString(CultureInfo.InvariantCulture)}"))}";

    private static string? ReadSavedProgress(string settings)
    {
        if (!File.Exists(settings)) return null;
        using var document = JsonDocument.Parse(File.ReadAllText(settings));
        return document.RootElement.TryGetProperty("saveKey", out var value) ? value.GetString() : null;
    }

    /// <summary>One line of analytics.jsonl.</summary>
    public sealed record Report(string Event, bool? WonRun, string Level, DateTimeOffset Time, string Line)
    {
        public static Report Parse(string line)
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            return new Report(
                root.GetProperty("event").GetString()!,
                root.TryGetProperty("won", out var won) ? won.GetBoolean() : null,
                root.GetProperty("level").GetString()!,
                DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture),
                line);
        }
    }

    /// <summary>One active widget of the UI dump.</summary>
    public sealed record Widget(string Name, string Path, string Kind, string? Text, double? Value)
    {
        public static List<Widget> ReadDump(string path)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            return document.RootElement.GetProperty("widgets").EnumerateArray().Select(w => new Widget(
                w.GetProperty("name").GetString()!,
                w.GetProperty("path").GetString()!,
                w.GetProperty("kind").GetString()!,
                w.GetProperty("text").ValueKind == JsonValueKind.String ? w.GetProperty("text").GetString() : null,
                w.GetProperty("value").ValueKind == JsonValueKind.Number ? w.GetProperty("value").GetDouble() : null)).ToList();
        }
    }
}
