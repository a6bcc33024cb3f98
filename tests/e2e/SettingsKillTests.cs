using System.Diagnostics;
using System.Text.Json;
using Foamride.StoreWriter;
using Xunit.Abstractions;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// A process writing the settings store in a loop, killed with SIGKILL at random moments: after every kill
/// the file parses and holds the last value the writer confirmed or the one it was writing, whole, and the
/// next start reads exactly that. FOAMRIDE_KILLS sets the number of kills (200 by default).
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output)
{
    private const int Workers = 4;
    // One kill in five comes at a random moment of the writer's start-up (loading the store included), the
    // others at a random moment of its write loop.
    private const int StartUpKillsOneIn = 5;
    private const int MaxStartUpMs = 120;
    private const int MaxWritingMs = 25;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("FOAMRIDE_KILLS"), out var n) && n > 0 ? n : 200;

    [Fact]
    public async Task AWriterKilledAtRandomMoments_LeavesTheOldOrTheNewWholeValue_AndTheNextStartReadsIt()
    {
        var seed = Environment.TickCount;
        var clock = Stopwatch.StartNew();

        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w =>
            Task.Run(() => Worker(seed + w, (Kills + Workers - 1) / Workers))));

        var kills = results.Sum(r => r.Kills);
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}); " +
            $"{results.Sum(r => r.Writes)} confirmed writes; {results.Sum(r => r.NewValues)} kills kept an unconfirmed new value; " +
            $"{results.Sum(r => r.TemporaryLeft)} left a temporary file; {results.Sum(r => r.BeforeLoad)} came before the writer had read the store");
        Assert.True(kills >= Kills);
    }

    private sealed record Tally(int Kills, int Writes, int NewValues, int TemporaryLeft, int BeforeLoad);

    private static Tally Worker(int seed, int kills)
    {
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("foamride-kill-").FullName;
        var path = Path.Combine(folder, "settings.json");
        try
        {
            int expected = -1, writes = 0, newValues = 0, temporaryLeft = 0, beforeLoad = 0;
            for (var k = 0; k < kills; k++)
            {
                var inStartUp = random.Next(StartUpKillsOneIn) == 0;
                var delay = TimeSpan.FromMilliseconds(random.Next(inStartUp ? MaxStartUpMs : MaxWritingMs));
                var (lines, _) = RunWriter(path, new Kill(delay, AfterRead: !inStartUp));
                var context = $"seed {seed}, kill {k} {delay.TotalMilliseconds} ms after {(inStartUp ? "the start" : "the load")}";

                var read = lines.FirstOrDefault(l => l.StartsWith("read ", StringComparison.Ordinal));
                if (read is null) beforeLoad++;
                else Assert.True(read == $"read {expected}", $"{context}: the writer found '{read}', the last kill left value {expected}");
                var confirmed = lines.Where(l => l.StartsWith("wrote ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..])).DefaultIfEmpty(expected).Max();
                writes += lines.Count(l => l.StartsWith("wrote ", StringComparison.Ordinal));

                var found = ValueOnDisk(path, context);
                Assert.True(found == confirmed || found == confirmed + 1,
                    $"{context}: the file holds value {found}; the writer had confirmed {confirmed} (so {confirmed} or {confirmed + 1} are whole values it may hold)");
                if (found == confirmed + 1) newValues++;
                if (Temporaries(folder).Length > 0) temporaryLeft++;
                expected = found;
            }
            // A last start only reads: it finds the last value and leaves no temporary file behind.
            var (last, exitCode) = RunWriter(path, null, "--read");
            Assert.Equal(0, exitCode);
            Assert.Equal($"read {expected}", Assert.Single(last));
            Assert.Empty(Temporaries(folder));
            return new Tally(kills, writes, newValues, temporaryLeft, beforeLoad);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Temporary files of saves (each process writes one of its own name, settings.json.PID.tmp).</summary>
    private static string[] Temporaries(string folder) => Directory.GetFiles(folder, "settings.json*.tmp");

    /// <summary>The number of the whole value under "saveKey" in the file, -1 when there is no file; anything else fails.</summary>
    private static int ValueOnDisk(string path, string context)
    {
        if (!File.Exists(path)) return -1;
        Dictionary<string, string>? document;
        try
        {
            document = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            Assert.Fail($"{context}: the file does not parse: {e.Message}");
            throw;
        }
        var n = StoreValues.NumberOf(document?.GetValueOrDefault("saveKey") ?? "");
        Assert.True(n >= 0, $"{context}: the file holds no whole value");
        return n;
    }

    /// <summary>When to kill the writer: <paramref name="Delay"/> after its start, or after it said it has read the store.</summary>
    private sealed record Kill(TimeSpan Delay, bool AfterRead);

    /// <summary>Starts the writer; kills it with SIGKILL as <paramref name="kill"/> says, or waits for it to end. Returns the lines it printed whole.</summary>
    private static (List<string> Lines, int ExitCode) RunWriter(string path, Kill? kill, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(GameProcess.BuildFolder, "Foamride.StoreWriter.dll"));
        start.ArgumentList.Add(path);
        foreach (var a in extra) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var loaded = new TaskCompletionSource();
        // Whole lines only: a line cut by the kill never arrives, so it confirms nothing.
        var reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (lines) lines.Add(line);
                if (line.StartsWith("read ", StringComparison.Ordinal)) loaded.TrySetResult();
            }
            loaded.TrySetResult();
        });
        var stderr = process.StandardError.ReadToEndAsync();
        if (kill is not null)
        {
            if (kill.AfterRead && !loaded.Task.Wait(Limit)) throw new TimeoutException("The store writer did not load the store");
            Thread.Sleep(kill.Delay);
            process.Kill(); // SIGKILL: no handler, no flush, no clean-up runs
        }
        if (!process.WaitForExit(Limit))
        {
            process.Kill();
            throw new TimeoutException($"The store writer did not end within {Limit}");
        }
        reading.Wait(Limit);
        if (kill is null) Assert.True(stderr.Result.Length == 0, stderr.Result);
        lock (lines) return (lines.ToList(), kill is null ? process.ExitCode : -1);
    }
}
