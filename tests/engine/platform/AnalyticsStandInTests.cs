using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Platform;

public class AnalyticsStandInTests
{
    /// <summary>
    /// The clock never advances, so whole lines can be compared as text; the 250 milliseconds show
    /// that the fraction is written.
    /// </summary>
    private static readonly DateTimeOffset At = new(2025, 6, 1, 12, 30, 0, 250, TimeSpan.Zero);

    [Fact]
    public void Reports_AreOneJsonLineEach_InTheFixedShape_AndAreLogged()
    {
        using var folder = new TempFolder();
        var log = new LogCapture();
        var analytics = AnalyticsStandIn.InDataFolder(folder.Path, log.CreateLogger("Foamride"), new FakeTimeProvider(At));

        analytics.GameStarted("1");
        analytics.GameFinished(true, 0f, "1");
        // Extra values follow the fixed fields. "won" clashes with a fixed field, so the extra is
        // dropped with an error in the log and the real false stays; a null value is still
        // written, as null.
        analytics.GameFinished(false, 12.5f, "10", new Dictionary<string, object?>
        {
            ["place"] = 2,
            ["mode"] = "bot \"B\"",
            ["won"] = "shadow",
            ["missing"] = null,
            ["split"] = new[] { 1.5, 2 },
        });

        Assert.Equal([
            """{"event":"started","level":"1","time":"2025-06-01T12:30:00.250Z"}""",
            """{"event":"finished","won":true,"score":0,"level":"1","time":"2025-06-01T12:30:00.250Z"}""",
            """{"event":"finished","won":false,"score":12.5,"level":"10","time":"2025-06-01T12:30:00.250Z","place":2,"mode":"bot \"B\"","missing":null,"split":[1.5,2]}""",
        ], File.ReadAllLines(folder.File("analytics.jsonl")));
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Information && l.Message.StartsWith("Analytics: {\"event\"")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'won'"));
    }

    [Fact]
    public void TheReportFile_RollsOverPastItsSize_KeepingOnlyTheNewestFiles_WithEveryLineWhole()
    {
        using var folder = new TempFolder();
        const long roll = 1_000;
        var analytics = new AnalyticsStandIn(new LogCapture().CreateLogger("Foamride"), new FakeTimeProvider(At), folder.File("analytics.jsonl"), roll);

        // About 70 bytes a report: 200 of them are 14 KB, fourteen times the roll size.
        for (var i = 0; i < 200; i++) analytics.GameStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var files = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["analytics.jsonl", "analytics_001.jsonl", "analytics_002.jsonl"], files);
        // The roll size is a hard limit here: a line that would cross it goes into a new file. At
        // 68 bytes a line with its newline, 14 reports (952 bytes) fit into 1,000.
        Assert.All(files, f => Assert.InRange(new FileInfo(folder.File(f)).Length, 1, roll));
        // Newest last in the current file; the rolled files hold the reports just before it, in order, none torn.
        var levels = new[] { "analytics_002.jsonl", "analytics_001.jsonl", "analytics.jsonl" }
            .SelectMany(f => File.ReadAllLines(folder.File(f)))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("level").GetString()!)
            .Select(int.Parse).ToArray();
        Assert.Equal(199, levels[^1]);
        // Counting up by one from the oldest report kept shows that no report was lost, repeated
        // or swapped where one file ends and the next begins.
        Assert.Equal(Enumerable.Range(levels[0], levels.Length), levels);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")] // opening one to write would wait for a reader
    public async Task UnwritableFile_IsLoggedAsAnError_AndTheGameGoesOn(string kind)
    {
        using var folder = new TempFolder();
        if (kind == "folder") Directory.CreateDirectory(folder.File("analytics.jsonl")); // a folder where the file should be
        else RegularFileTests.MakeFifo(folder.File("analytics.jsonl"));
        var log = new LogCapture();
        var analytics = AnalyticsStandIn.InDataFolder(folder.Path, log.CreateLogger("Foamride"), new FakeTimeProvider(At));

        // GameStarted is a blocking call, so it runs on another thread with a time limit: if it
        // hung on the pipe, the test would fail after ten seconds instead of waiting forever.
        await Task.Run(() => analytics.GameStarted("3")).WaitAsync(TimeSpan.FromSeconds(10));
        analytics.GameFinished(false, 0f, "3"); // said once, not at every report

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
    }
}
