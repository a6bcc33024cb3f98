/*
 * Checks the log that GameLogging.Create sets up for a data folder, by logging through its factory
 * and reading foamride.log back. The tests pin the text of a line, the cut of overlong lines,
 * writing from several threads and the rolling of full files. The last one makes the file
 * impossible to open and looks at the console instead. Where exact times matter the factory gets a
 * fixed clock; where whole files are read it is disposed first, so that everything is written and
 * closed.
 */
using System.Text.RegularExpressions;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Platform;

public partial class LoggingTests
{
    private enum State { Game }

    /// <summary>
    /// Anchored at both ends, so two lines run together or one torn in half cannot match. One digit
    /// is enough for the workers, 0 to 7.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info worker \d: line \d+ of 200$")]
    private static partial Regex WorkerLine();

    [Fact]
    public void FileLog_HasInformationAndErrorsWithExceptions_FlushedAsWritten_NotDebug()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        using var factory = GameLogging.Create(folder.Path, console: false, clock);
        var log = factory.CreateLogger("Foamride");

        log.LogInformation("State changed to {State}!", State.Game); // an enum reads as its name, unquoted
        log.LogDebug("not kept");
        log.LogError(new InvalidOperationException("boom"), "Callback failed");

        // Read while the logger is still open: every line is on disk already.
        using var reader = new StreamReader(new FileStream(folder.File("foamride.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = reader.ReadToEnd().Split('\n');
        // The text was split at the newline alone, so this equality also fails if lines end in a
        // carriage return and a newline.
        Assert.Equal("2025-03-04T05:06:07.089Z info Foamride: State changed to Game!", lines[0]);
        Assert.Equal("2025-03-04T05:06:07.089Z error Foamride: Callback failed", lines[1]);
        // The exception follows on lines of its own, after the message and without a time or level
        // in front.
        Assert.Equal("System.InvalidOperationException: boom", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("not kept"));
    }

    [Fact]
    public void AHugeLine_IsCutAtTheLineLimit_WithAMarkSayingHowMuchWasLeftOut()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        // The factory is disposed at the end of this block, before the file is read.
        using (var factory = GameLogging.Create(folder.Path, console: false, clock))
        {
            var log = factory.CreateLogger("Foamride");
            log.LogInformation("Button {Name} clicked", new string('b', 5_000_000));
            log.LogInformation("after");
        }

        var lines = File.ReadAllLines(folder.File("foamride.log"));
        Assert.Equal(2, lines.Length);
        const string Start = "2025-03-04T05:06:07.089Z info Foamride: Button ";
        // The limit applies to the whole line, time and level included, and the mark comes on top
        // of it. The full line would be 47 + 5,000,000 + 8 = 5,000,055 characters; what exceeds
        // MaxLineChars is the number in the mark.
        var total = Start.Length + 5_000_000 + " clicked".Length;
        var mark = $" [line cut: {total - GameLogging.MaxLineChars} more characters]";
        Assert.Equal(GameLogging.MaxLineChars + mark.Length, lines[0].Length);
        Assert.StartsWith(Start + "bbb", lines[0], StringComparison.Ordinal);
        // The cut falls inside the run of b's, so " clicked" is among the characters left out.
        Assert.EndsWith("b" + mark, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("info Foamride: after", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void FileLog_SharedAcrossThreads_KeepsEveryLineWhole()
    {
        using var folder = new TempFolder();
        using (var factory = GameLogging.Create(folder.Path, console: false))
        {
            // Each worker has its own logger, but all of them write to one file through the shared
            // factory. The order of lines between workers is left open; only their number, 8 times
            // 200, and their form are checked.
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
    public void FileLog_IsCappedWhileRunning_RollingOverAndKeepingOnlyTheNewestFiles()
    {
        using var folder = new TempFolder();
        const long limit = 10_000;
        using (var factory = GameLogging.Create(folder.Path, console: false, clock: null, fileSizeLimitBytes: limit))
        {
            var log = factory.CreateLogger("Foamride");
            for (var i = 0; i < 2000; i++) log.LogError("The same failure again, line {Index} of 2000", i);
        }

        // About 150 KB were logged; at most the retained files stay, none much past the limit (the last line may cross it).
        var files = Directory.GetFiles(folder.Path, "foamride*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(GameLogging.RetainedFiles, files.Length);
        // The allowance of 200 is more than one of these lines needs, so a file may pass the limit
        // by its last line but not by several.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, limit + 200));
        // The newest log file sorts last, unlike the analytics reports, where the newest lines are
        // in the file without a number.
        Assert.EndsWith("line 1999 of 2000", File.ReadAllLines(files[^1])[^1]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("path through a file")]
    public void AnUnwritableLogFile_IsSaidOnce_AndLoggingGoesOn(string kind)
    {
        using var folder = new TempFolder();
        var dataFolder = folder.Path;
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(folder.File("foamride.log")); break;
            case "named pipe": RegularFileTests.MakeFifo(folder.File("foamride.log")); break;
            case "path through a file":
                // The data folder's path now names an ordinary file, so nothing can be created
                // beneath it.
                File.WriteAllText(folder.File("a-file"), "");
                dataFolder = folder.File("a-file");
                break;
        }
        var console = new StringWriter();
        var error = Console.Error;
        // Console.Error belongs to the whole process. It is replaced before the factory is
        // created, so that messages from the setup are caught too, and put back in the finally
        // block even if logging throws.
        Console.SetError(console);
        try
        {
            // Disposing the factory inside the try lets it write what is left while the captured
            // console is still in place.
            using (var factory = GameLogging.Create(dataFolder, console: true))
                factory.CreateLogger("Foamride").LogInformation("State changed to {State}!", "Game");
        }
        finally
        {
            Console.SetError(error);
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("foamride.log") && l.Contains("console only"));
        Assert.Contains(lines, l => l.Contains("State changed to Game!"));
    }
}
