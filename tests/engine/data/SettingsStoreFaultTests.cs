/*
 * Puts awkward things at the settings file's name, or at the name of its temporary file, and
 * checks what FileSettingsStore does with them. A typical test arranges the disk, builds a store,
 * saves through it, and then judges the result by the log, by the files left behind and by a
 * second store reading the same path. Calls that could block on a pipe run through WithoutHanging,
 * so a hang becomes a failed assertion. The order matters: whatever is arranged must be there
 * before the store is built, because loading already reads, cleans up and reports.
 */
using Foamride.Engine.Data;
using Foamride.Engine.Platform;
using Foamride.Engine.Tests.Platform;
using Microsoft.Extensions.Logging;
using static Foamride.Engine.Tests.Data.SettingsStoreTests;

namespace Foamride.Engine.Tests.Data;

/// <summary>
/// Settings files the game did not write: whatever stands at the name, loading never throws and never blocks,
/// the thing found there is left as it was, and a store that cannot keep progress says so once and keeps it in memory.
/// </summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// A limit for giving up, not an expected duration: work that finishes sooner does not wait for
    /// it.
    /// </summary>
    private static readonly TimeSpan NoHang = TimeSpan.FromSeconds(10);
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by the stores of a test, so the counts of warnings cover all of them unless the
    /// entries are cleared.
    /// </summary>
    private readonly ListLogger log = new();
    private string FilePath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each text selects a case in Arrange; a new one needs a branch there, or it ends in the
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Unusable => ["folder", "dangling link", "named pipe", "unreadable file", "path through a file"];

    /// <summary>Puts the case at the store's name; returns the path the store is given.</summary>
    private string Arrange(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(FilePath);
                File.WriteAllText(Path.Combine(FilePath, "not-ours.txt"), "keep");
                return FilePath;
            case "dangling link":
                // The target gone.json is never created, so the name exists as a link while
                // opening it finds no file.
                File.CreateSymbolicLink(FilePath, folder.File("gone.json"));
                return FilePath;
            case "named pipe":
                // Opening a pipe to read normally waits for a writer, and none comes here, so a
                // plain open would block forever.
                RegularFileTests.MakeFifo(FilePath);
                return FilePath;
            case "unreadable file":
                // A regular file that no one, root included, can read: reading the process's own memory at
                // offset 0 fails with an I/O error.
                File.CreateSymbolicLink(FilePath, "/proc/self/mem");
                return FilePath;
            case "path through a file":
                File.WriteAllText(folder.File("a-file"), "keep");
                // A regular file stands where the path needs a folder, so nothing can be read or
                // created below it. This is the one case whose path differs from FilePath.
                return Path.Combine(folder.File("a-file"), "settings.json");
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableName_StartsEmpty_SaysOnceThatProgressStaysInMemory_AndLeavesWhatIsThereAlone(string kind)
    {
        var path = Arrange(kind);
        // Taken after the case is arranged and before the store exists, so that anything the store
        // adds, moves or changes shows up as a difference.
        var before = Snapshot();

        var store = WithoutHanging(() => new FileSettingsStore(path, log));
        WithoutHanging(() =>
        {
            // Two saves, because a store that warned on each failed save would pass with only one.
            store.SetString("saveKey", "one");
            store.SetString("saveKey", "two");
            return store;
        });

        Assert.Equal("two", store.GetString("saveKey"));
        // Entries below Warning are ignored; exactly one at or above it may come from loading and
        // both saves together.
        var notice = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(path, notice.Message);
        Assert.Contains("memory", notice.Message);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void AFolderThatCannotBeWritten_KeepsWhatWasRead_SaysSoOnce_AndSavesAgainOnceItCan()
    {
        // This save has to come before the blocker, as it must reach the disk. What it logged is
        // cleared below so that only the second store's entries are counted.
        new FileSettingsStore(FilePath, log).SetString("saveKey", "stored");
        // A non-empty folder where the temporary file goes blocks every write, root or not.
        var blocker = OwnTemporary;
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "x"), "");
        log.Entries.Clear();

        var store = new FileSettingsStore(FilePath, log);
        Assert.Equal("stored", store.GetString("saveKey"));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning); // said at once, before any save
        store.SetString("saveKey", "one");
        store.SetString("saveKey", "two");

        Assert.Equal("two", store.GetString("saveKey"));
        // The file still holds the old value while the store already answers "two": memory and
        // disk differ until a save succeeds.
        Assert.Contains("\"stored\"", File.ReadAllText(FilePath));
        var notice = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(FilePath, notice.Message);

        Directory.Delete(blocker, recursive: true);
        store.SetString("saveKey", "three");
        // A fresh store proves that "three" reached the disk, and its separate logger keeps its
        // entries out of the count that follows.
        Assert.Equal("three", new FileSettingsStore(FilePath, new ListLogger()).GetString("saveKey"));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>This process's temporary name, and those a killed save of another process or an earlier build leaves.</summary>
    [Theory]
    [InlineData("settings.json.tmp")]
    [InlineData("settings.json.4242.tmp")]
    [InlineData("own")]
    public void AStaleTemporaryFileFromAKilledSave_IsRemovedAtLoad_AndTheCommittedDocumentIsRead(string name)
    {
        new FileSettingsStore(FilePath, log).SetString("saveKey", "old");
        // The process id is known only at run time and cannot stand in an attribute, so "own" is
        // replaced here.
        var stale = name == "own" ? OwnTemporary : Path.Combine(Path.GetDirectoryName(FilePath)!, name);
        // The text breaks off inside a string, so it is not valid JSON and could not be loaded in
        // place of the committed document.
        File.WriteAllText(stale, "{\"saveKey\":\"new but tor");
        // This name also starts with settings.json and ends in .tmp, but has more than a number
        // between them. It guards against a cleanup that removes everything matching so wide a
        // pattern.
        var unrelated = FilePath + ".corrupt-20260101T000000Z.tmp";
        File.WriteAllText(unrelated, "kept");

        var store = new FileSettingsStore(FilePath, log);

        Assert.Equal("old", store.GetString("saveKey"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void TheTemporaryFile_HasANameOfThisProcesssOwn()
    {
        var store = new FileSettingsStore(FilePath, log);

        Assert.Equal(OwnTemporary, store.TemporaryPath);
    }

    [Fact]
    public void AReadOnlyStore_ReadsWhatIsSaved_KeepsChangesInMemory_AndNeverWritesTheFolder()
    {
        new FileSettingsStore(FilePath, log).SetString("saveKey", "saved");
        // Written after the save above, because a store that may write removes this file at load,
        // as the stale file test shows; a read-only one has to leave it.
        File.WriteAllText(OwnTemporary, "left by another save");
        // The contents in order of file name, so the two arrays can be compared item by item; an
        // added or removed file changes their length.
        var before = Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

        var store = new FileSettingsStore(FilePath, log, readOnly: true);
        Assert.Equal("saved", store.GetString("saveKey"));
        store.SetString("saveKey", "changed");

        Assert.Equal("changed", store.GetString("saveKey"));
        Assert.True(store.InMemoryOnly);
        Assert.Equal(before, Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray());
    }

    [Fact]
    public void AReadOnlyStore_LeavesABadFileWhereItIs()
    {
        File.WriteAllText(FilePath, "{not json");

        var store = new FileSettingsStore(FilePath, log, readOnly: true);

        Assert.False(store.HasKey("saveKey"));
        Assert.Null(store.SetAsidePath);
        Assert.Equal("{not json", File.ReadAllText(FilePath));
        // One file in the folder means that neither a renamed copy nor a temporary file was made.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    /// <summary>
    /// For process 4242 this is settings.json.4242.tmp in the same folder as the settings file.
    /// </summary>
    private string OwnTemporary => $"{FilePath}.{Environment.ProcessId}.tmp";

    [Fact]
    public void ANamedPipeWhereTheTemporaryFileGoes_IsNotWrittenInto()
    {
        // Opening a pipe to write waits for a reader, so both the load and the save are run with a
        // time limit.
        RegularFileTests.MakeFifo(OwnTemporary);
        var store = WithoutHanging(() => new FileSettingsStore(FilePath, log));
        WithoutHanging(() =>
        {
            store.SetString("saveKey", "saved");
            return store;
        });
        // Reading the value back from the settings file shows that the save succeeded despite the
        // pipe, not merely that it returned.
        Assert.Equal("saved", new FileSettingsStore(FilePath, new ListLogger()).GetString("saveKey"));
    }

    [Fact]
    public void ALinkToAFile_IsReadAndWrittenThrough_AndStaysALink()
    {
        var target = folder.File("elsewhere.json");
        new FileSettingsStore(target, log).SetString("saveKey", "old");
        File.CreateSymbolicLink(FilePath, target);

        var store = new FileSettingsStore(FilePath, log);
        Assert.Equal("old", store.GetString("saveKey"));
        store.SetString("saveKey", "new");

        // LinkTarget is null for a regular file, so this fails if a save renames its new file over
        // the link instead of over the target.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("new", new FileSettingsStore(target, new ListLogger()).GetString("saveKey"));
    }

    [Fact]
    public void ALinkToABadFile_IsSetAside_AndTheFileItLinksToIsNeverWritten()
    {
        var target = folder.File("elsewhere.json");
        File.WriteAllText(target, "{not json");
        File.CreateSymbolicLink(FilePath, target);

        var store = new FileSettingsStore(FilePath, log);
        store.SetString("saveKey", "fresh");

        // The link itself was moved aside: the name set aside still points to the target, whose
        // bad text stays where it was.
        Assert.Equal(target, new FileInfo(store.SetAsidePath!).LinkTarget);
        Assert.Equal("{not json", File.ReadAllText(target));
        // The save after that created a regular file at the freed name, so it no longer leads to
        // the target.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("fresh", new FileSettingsStore(FilePath, new ListLogger()).GetString("saveKey"));
    }

    [Fact]
    public void AFileLargerThanAnySettingsDocument_IsSetAsideUnread()
    {
        // SetLength gives the size without writing content, one byte over the limit. The using
        // statement closes the file before the store opens it.
        using (var big = File.Create(FilePath)) big.SetLength(FileSettingsStore.MaxFileBytes + 1);

        var store = new FileSettingsStore(FilePath, log);

        Assert.False(store.HasKey("saveKey"));
        Assert.Equal(FileSettingsStore.MaxFileBytes + 1, new FileInfo(store.SetAsidePath!).Length);
        Assert.False(File.Exists(FilePath));
    }

    private static T WithoutHanging<T>(Func<T> work)
    {
        // Work that blocks cannot be stopped: the wait gives up after NoHang and the assertion
        // fails while the thread stays stuck. An exception in the work comes out of Wait wrapped
        // in an AggregateException.
        var task = Task.Run(work);
        Assert.True(task.Wait(NoHang), "the store blocked");
        return task.Result;
    }

    /// <summary>Every name in the folder with what it is: link target, folder, or the bytes of a regular file.</summary>
    private List<string> Snapshot() =>
        Directory.EnumerateFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(p =>
        {
            // Links are tested first because Directory.Exists and reading both follow them, which
            // would describe the target instead of the link.
            if (new FileInfo(p).LinkTarget is { } target) return $"{p} -> {target}";
            if (Directory.Exists(p)) return $"{p}/";
            try
            {
                // Reads at most 1 << 20 = 1,048,576 bytes; a pipe ends in the catch below and is
                // noted by name alone.
                return $"{p} {Convert.ToHexString(RegularFile.ReadAllBytes(p, 1 << 20))}";
            }
            catch (NotARegularFileException)
            {
                return $"{p} (not a regular file)";
            }
        }).ToList();
}
