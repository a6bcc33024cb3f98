/*
 * Saves a good ghost file, spoils it on disk in one of many ways and checks that GhostStore reads
 * past it and recovers with the next save. Each step uses a new GhostStore on the same folder,
 * because a store also keeps runs in memory and would otherwise answer without reading the file.
 * The second test covers the good file and the option to show the ghost, which lives in the
 * settings and not in the folder.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Foamride.Game.Tests.Ghost;

/// <summary>Ghost files on disk: bad ones are passed over with one line and replaced by the next best run.</summary>
public class GhostStoreTests
{
    /// <summary>
    /// Equal to the default hash of GhostFileTests.Ride; the row with other level data uses 43 to
    /// miss it.
    /// </summary>
    private const ulong Hash = 42;

    /// <summary>
    /// Each action gets the path of a valid file and leaves something bad in its place. The two
    /// rows that encode another ride write files that are sound in themselves and only belong to
    /// another hash or level. Folder, pipe and link delete the file first, because they cannot be
    /// created over it. The pipe has no writer, so a plain open for reading would block.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "flipped byte", path => Rewrite(path, bytes => bytes[bytes.Length / 2] ^= 0x40) },
        { "truncated", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^9]) },
        { "cut to its header", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..10]) },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "oversized", path => File.WriteAllBytes(path, new byte[GhostFile.MaxBytes + 1]) },
        { "not a ghost", path => File.WriteAllText(path, "{\"hello\":1}") },
        { "newer format", path => Rewrite(path, bytes => bytes[4] = GhostFile.FormatVersion + 1) },
        { "other level data", path => File.WriteAllBytes(path, GhostFile.Encode(GhostFileTests.Ride(200, hash: Hash + 1))!) },
        { "another level's file", path => File.WriteAllBytes(path, GhostFile.Encode(GhostFileTests.Ride(200, level: 2, hash: Hash))!) },
        { "a folder", path => { File.Delete(path); Directory.CreateDirectory(path); } },
        { "a named pipe", path => { File.Delete(path); MakeFifo(path); } },
        { "a dangling link", path => { File.Delete(path); File.CreateSymbolicLink(path, path + ".gone"); } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsPassedOverWithOneLine_AndTheNextBestRunReplacesIt(string what, Action<string> spoil)
    {
        using var folder = new TempFolder();
        var log = new LogCapture();
        // 300 steps, a race time of 6 s. The run saved further down has 250 steps and 5 s, so it
        // would be the better one even against an intact file.
        new GhostStore(folder.Path, new MemorySettingsStore(), log.CreateLogger("test")).Save(GhostFileTests.Ride(300, hash: Hash));
        var path = Path.Combine(folder.Path, GhostStore.FileName(1));
        spoil(path);

        var store = new GhostStore(folder.Path, new MemorySettingsStore(), log.CreateLogger("test"));
        var watch = Stopwatch.StartNew();
        Assert.Null(store.Load(1, Hash));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{what}: reading hung");
        var line = Assert.Single(log.Warnings);
        Assert.Contains(path, line);

        var better = GhostFileTests.Ride(250, hash: Hash);
        store.Save(better);
        // A third store with an empty memory, so the result shows what really reached the disk.
        var again = new GhostStore(folder.Path, new MemorySettingsStore(), log.CreateLogger("test")).Load(1, Hash);
        if (what == "a folder")
        {
            // A folder is never removed to make room: the run is kept for this session and the log says why.
            Assert.Null(again);
            // One warning from the first load, one from the save that could not write, and one
            // from the new store meeting the folder again.
            Assert.Equal(3, log.Warnings.Count());
            // The very instance that was saved, so it comes from memory and not from a file.
            Assert.Same(better, store.Load(1, Hash));
        }
        else
        {
            Assert.NotNull(again);
            Assert.Equal(better.RaceTime, again.RaceTime);
            Assert.False(File.Exists(path + ".tmp"), "the temporary file is left behind");
        }
    }

    [Fact]
    public void AGoodFile_IsReadBack_AndTheOptionIsRememberedAndRepaired()
    {
        using var folder = new TempFolder();
        var log = new LogCapture();
        var settings = new MemorySettingsStore();
        // Neither of the two known values. It is repaired only when Shown is first read, so saving
        // and loading a run before that log nothing.
        settings.SetString(GhostStore.OptionKey, "maybe");
        var run = GhostFileTests.Ride(300, hash: Hash);
        new GhostStore(folder.Path, settings, log.CreateLogger("test")).Save(run);

        var store = new GhostStore(folder.Path, settings, log.CreateLogger("test"));
        Assert.Equal(run.RaceTime, store.Load(1, Hash)!.RaceTime);
        Assert.Empty(log.Warnings);
        Assert.True(store.Shown);
        Assert.Single(log.Warnings);
        Assert.Equal("shown", settings.GetString(GhostStore.OptionKey));
        // Toggle returns the new state and stores it at once, which lets the new store below start
        // out hidden.
        Assert.False(store.Toggle());
        Assert.Equal("hidden", settings.GetString(GhostStore.OptionKey));
        Assert.False(new GhostStore(folder.Path, settings, log.CreateLogger("test")).Shown);
    }

    /// <summary>
    /// The change works on the array in place and so cannot alter the length; rows that shorten or
    /// replace the file write it themselves.
    /// </summary>
    private static void Rewrite(string path, Action<byte[]> change)
    {
        var bytes = File.ReadAllBytes(path);
        change(bytes);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Runs the Unix command mkfifo and waits for it to end, so the pipe exists before the store
    /// looks at the path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }
}
