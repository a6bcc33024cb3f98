using System.Diagnostics;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The built game on a data folder whose disk is full, or fills while the game runs: a small tmpfs of its own,
/// mounted when the machine allows it (as root; CI runs as root) and skipped with the reason where it does not.
/// The game plays and wins on, exits 0, says each failed kind of write once, and the old save stays whole.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string SavedProgress = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":0,"CurrentLevelNumber":1}}""";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string mountPoint = Directory.CreateTempSubdirectory("foamride-full-").FullName;
    private bool mounted;

    public void Dispose()
    {
        if (mounted) Run("umount", mountPoint);
        Directory.Delete(mountPoint, recursive: true);
    }

    /// <summary>Bytes left free on the disk when the game starts: none, or room for the first lines of the log only.</summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(8 * 1024)]
    public void OnAFullDisk_TheGamePlaysOnAndExits0_SayingEachFailedWriteOnce_AndKeepsTheOldSave(int leftFree)
    {
        mounted = Environment.IsPrivilegedProcess && Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mountPoint) == 0;
        Skip.IfNot(mounted, "A full disk needs a small tmpfs of its own, and mounting one needs root (CI runs as root); not tested here.");
        var dataDir = Path.Combine(mountPoint, "data");
        Directory.CreateDirectory(dataDir);
        var settings = Path.Combine(dataDir, "settings.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, string> { ["saveKey"] = SavedProgress }));
        var before = File.ReadAllBytes(settings);
        Fill(Path.Combine(mountPoint, "filler"), leftFree);

        // Long enough to win level 1 and save (the bot presses the next-level button).
        var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--autoplay", "--seed", "7", "--frames", "2400", "--data-dir", dataDir);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("Unhandled exception", result.Errors);
        Assert.Contains("Autoplay: level 1 won", result.Errors);
        Assert.True(Lines(result.Errors, "Progress cannot be saved").Count <= 1, result.Errors);
        Assert.True(Lines(result.Errors, "Logging to").Count <= 1, result.Errors);
        Assert.True(Lines(result.Errors, "Analytics: the report could not be written").Count <= 1, result.Errors);
        if (leftFree == 0)
        {
            Assert.Single(Lines(result.Errors, "Progress cannot be saved"));
            Assert.Equal(before, File.ReadAllBytes(settings));
        }
        else
        {
            // The little room left may take the save or not: either way the file is the old document or the new one, whole.
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(settings))!["saveKey"];
            Assert.Contains(stored, new[] { SavedProgress, SavedProgress.Replace("\"CompletedLevelsCount\":0,\"CurrentLevelNumber\":1", "\"CompletedLevelsCount\":1,\"CurrentLevelNumber\":2", StringComparison.Ordinal) });
        }
        Assert.Empty(Directory.GetFiles(dataDir, "settings.json*.tmp"));
    }

    private static List<string> Lines(string text, string containing) =>
        text.Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToList();

    /// <summary>Writes zeros until the disk is full, then frees <paramref name="leftFree"/> bytes again.</summary>
    private static void Fill(string path, int leftFree)
    {
        using (var filler = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            var block = new byte[4096];
            try
            {
                while (true) filler.Write(block);
            }
            catch (IOException)
            {
                // Full.
            }
            try
            {
                filler.SetLength(Math.Max(0, filler.Position - leftFree));
            }
            catch (IOException)
            {
                // What the stream still held did not fit; the length below is set on the file itself.
            }
        }
        var written = new FileInfo(path).Length;
        using var again = new FileStream(path, FileMode.Open, FileAccess.Write);
        again.SetLength(Math.Max(0, written - leftFree));
    }

    private static int Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1; // no such command
        }
    }
}
