using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// A headless run is the same for the same seed and input in every process: the built game started several
/// times side by side on one seed and one input ends each run in the same state. Each process hashes with
/// its own random seed, so anything that follows hash order (the physics' pair lists among them) shows here
/// as runs that part ways, a frame or a level apart.
/// </summary>
public sealed class RepeatedRunTests : IDisposable
{
    private const int Runs = 5;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-repeat-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// "held": the pointer held from frame 10 straight down the road until level 1 is won (a chair on the
    /// seams of the road from its first step). "autoplay": the bot rides three levels, steering by what it sees.
    /// </summary>
    [Theory]
    [InlineData("held", 2100)]
    [InlineData("autoplay", 6000)]
    public async Task SameSeedAndInput_EndTheSameInEveryProcess(string input, int frames)
    {
        var script = Path.Combine(folder, "input.jsonl");
        File.WriteAllText(script, """{"frame":10,"held":true,"x":270,"y":760}""" + "\n");
        var pointer = input == "autoplay" ? new[] { "--autoplay" } : new[] { "--input", script };

        var ends = await Task.WhenAll(Enumerable.Range(1, Runs).Select(run => Task.Run(() => End(run, frames, pointer))));

        Assert.Contains("\"event\":\"finished\"", ends[0]);
        for (var run = 1; run < Runs; run++) Assert.Equal(ends[0], ends[run]);
    }

    /// <summary>
    /// What a run leaves behind: its analytics reports (each one's wall-clock time as the frames since the
    /// first report: the clock starts at the real time of day), the widgets on screen at the end and the
    /// saved progress (none until a result button is pressed), as text.
    /// </summary>
    private string End(int run, int frames, string[] pointer)
    {
        var dataDir = Path.Combine(folder, $"run-{run}");
        Directory.CreateDirectory(dataDir);
        var dump = Path.Combine(dataDir, "ui.json");
        string[] args = ["--headless", "--seed", "7", "--frames", $"{frames}", "--data-dir", dataDir, "--ui-dump", dump, .. pointer];
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, args);
        Assert.True(result.ExitCode == 0, $"run {run}: exit {result.ExitCode}: {result.Errors}");

        var end = new StringBuilder();
        DateTimeOffset? first = null;
        foreach (var line in File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")))
        {
            var report = JsonNode.Parse(line)!.AsObject();
            var time = DateTimeOffset.Parse(report["time"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            first ??= time;
            report["time"] = Math.Round((time - first.Value).TotalSeconds * 60);
            end.AppendLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        }
        end.AppendLine(File.ReadAllText(dump));
        var settings = Path.Combine(dataDir, "settings.json");
        end.AppendLine(File.Exists(settings) ? File.ReadAllText(settings) : "(nothing saved)");
        return end.ToString();
    }
}
