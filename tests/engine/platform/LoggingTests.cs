using System.Text.RegularExpressions;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Platform;

public partial class LoggingTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info worker \d: line \d+ of 200$")]
    private static partial Regex WorkerLine();

    [Fact]
    public void FileLog_HasInformationAndErrorsWithExceptions_FlushedAsWritten_NotDebug()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        using var factory = GameLogging.Create(folder.Path, console: false, clock);
        var log = factory.CreateLogger("Foamride");

        log.LogInformation("State changed to {State}!", "Game");
        log.LogDebug("not kept");
        log.LogError(new InvalidOperationException("boom"), "Callback failed");

        // Read while the logger is still open: every line is on disk already.
        using var reader = new StreamReader(new FileStream(folder.File("foamride.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = reader.ReadToEnd().Split('\n');
        Assert.Equal("2025-03-04T05:06:07.089Z info Foamride: State changed to Game!", lines[0]);
        Assert.Equal("2025-03-04T05:06:07.089Z error Foamride: Callback failed", lines[1]);
        Assert.Equal("System.InvalidOperationException: boom", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("not kept"));
    }

    [Fact]
    public void FileLog_SharedAcrossThreads_KeepsEveryLineWhole()
    {
        using var folder = new TempFolder();
        using (var factory = GameLogging.Create(folder.Path, console: false))
        {
            Parallel.For(0, 8, worker =>
            {
                var log = factory.CreateLogger($"worker {worker}");
                for (var i = 0; i < 200; i++) log.LogInformation("line {Index} of 200", i);
            });
        }

        var lines = File.ReadAllLines(folder.File("foamride.log"));
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(WorkerLine(), l));
    }

    [Fact]
    public void FileLog_OverTheSizeLimitAtStart_IsKeptAsOld_AndANewOneBegins()
    {
        using var folder = new TempFolder();
        var path = folder.File("foamride.log");
        File.WriteAllText(path, new string('x', (int)FileLoggerProvider.RotateBytes + 1));

        using (var provider = new FileLoggerProvider(path))
            provider.CreateLogger("Foamride").LogInformation("fresh");

        Assert.EndsWith("Foamride: fresh", File.ReadAllText(path).TrimEnd());
        Assert.Equal(FileLoggerProvider.RotateBytes + 1, new FileInfo(path + ".old").Length);
    }
}
