/*
 * Covers the normal life of a FileSettingsStore: values last across stores, a save replaces the
 * file as a whole, and a document that cannot be used is moved aside instead of lost. Persistence
 * is judged by building another store on the same path, since the first could answer from memory.
 * ListLogger records what the store reports and also serves the fault tests.
 */
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Data;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-settings-").FullName;
    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_SurviveANewStoreOnTheSameFile_AndNoTemporaryFileStays()
    {
        var store = new FileSettingsStore(FilePath, new ListLogger());
        Assert.False(store.HasKey("saveKey"));
        // The value is JSON text itself, so its quotes must survive being stored as a string
        // inside the settings document.
        store.SetString("saveKey", "{\"a\":1}");

        var reopened = new FileSettingsStore(FilePath, new ListLogger());
        Assert.True(reopened.HasKey("saveKey"));
        Assert.Equal("{\"a\":1}", reopened.GetString("saveKey"));
        Assert.Equal("fallback", reopened.GetString("other", "fallback"));
        // Comparing the whole listing catches a leftover temporary file under any name.
        Assert.Equal(["settings.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AnInterruptedWrite_LeavesTheOldDocumentReadable()
    {
        new FileSettingsStore(FilePath, new ListLogger()).SetString("saveKey", "old");
        // A crash between writing the temporary file and the rename leaves exactly this behind.
        File.WriteAllText(FilePath + ".tmp", "{\"saveKey\":\"new but tor");
        // Had the torn text been taken for the document, this would not return "old".
        Assert.Equal("old", new FileSettingsStore(FilePath, new ListLogger()).GetString("saveKey"));
    }

    [Fact]
    public void AWrite_ReplacesTheFileWhole_InsteadOfRewritingTheOldOneInPlace()
    {
        var store = new FileSettingsStore(FilePath, new ListLogger());
        store.SetString("saveKey", "old");
        var oldText = File.ReadAllText(FilePath);
        // FileShare.Delete lets the name be replaced while this reader is open, which Windows
        // would otherwise refuse. The handle stays with the old file, so it can tell a replacement
        // from a rewrite in place.
        using var openedBefore = new StreamReader(new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));

        store.SetString("saveKey", "new");

        // The new document went to another file that was renamed over the old name: the old file is untouched.
        Assert.Equal(oldText, openedBefore.ReadToEnd());
        Assert.Equal("new", new FileSettingsStore(FilePath, new ListLogger()).GetString("saveKey"));
    }

    [Fact]
    public void ADocumentBeginningWithAByteOrderMark_IsReadAsTheSettingsItHolds_AndNotSetAside()
    {
        // EF BB BF is the byte order mark of UTF-8, which is not part of the JSON and has to be
        // skipped before parsing.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"saveKey\":\"kept\"}"u8]);
        var log = new ListLogger();

        var store = new FileSettingsStore(FilePath, log);

        Assert.Equal("kept", store.GetString("saveKey"));
        Assert.Null(store.SetAsidePath);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(["settings.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// One text is malformed; the others are valid JSON of the wrong shape: an array, a value that
    /// is not a string, and null in place of an object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"saveKey\": 5}")]
    [InlineData("null")]
    public void AnUnreadableFile_IsSetAsideWithATimestamp_LoggedAsAnError_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new ListLogger();
        // A fixed clock makes the name predictable: 1:02:03 at offset zero becomes T010203Z, each
        // part padded to two digits.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 1, 2, 3, TimeSpan.Zero));

        var store = new FileSettingsStore(FilePath, log, clock);

        Assert.False(store.HasKey("saveKey"));
        Assert.Equal(FilePath + ".corrupt-20261223T010203Z", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(store.SetAsidePath!));

        store.SetString("saveKey", "fresh");
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!)); // the bad text is never overwritten
    }

    internal sealed class ListLogger : ILogger
    {
        public List<(LogLevel Level, string Message)> Entries { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The message is formatted at once, so tests can search the final text; the exception is
        /// kept only as far as the formatter includes it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Entries.Add((logLevel, formatter(state, exception)));
    }
}
