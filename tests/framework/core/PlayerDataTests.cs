/*
 * Checks how player progress is read from the settings store at start and written back by a
 * restart, as JSON under "saveKey". The tests prepare a store, start a game on it through Game,
 * read the progress from the current probe and then look at the stored text. They cover a first
 * launch, a round trip, incomplete documents, counts out of range and text that can't be read. The
 * store outlives the run, so it is what carries progress from one run or host to the next.
 */
using Foamride.Engine.Data;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class PlayerDataTests
{
    /// <summary>
    /// Compared as exact text, so renaming or reordering the saved members, or adding whitespace,
    /// breaks the tests that use it. The level number starts at 1 while the completed count starts
    /// at 0.
    /// </summary>
    private const string FreshDocument = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":0,"CurrentLevelNumber":1}}""";

    /// <summary>A store that writes down every write, to show when saving happens.</summary>
    private sealed class WatchedStore(Journal journal) : ISettingsStore
    {
        public MemorySettingsStore Inner { get; } = new();
        public bool HasKey(string key) => Inner.HasKey(key);
        public string GetString(string key, string fallback = "") => Inner.GetString(key, fallback);

        public void SetString(string key, string value)
        {
            // Only writes are logged, never reads, so an empty journal means that nothing was
            // saved even though the store was consulted.
            journal.Add($"save {key}");
            Inner.SetString(key, value);
        }
    }

    /// <summary>
    /// Hands back a function, not a probe, because each scene load builds a new one and a probe
    /// kept from before a restart belongs to the old run. Call it only after Start; until then
    /// there is no probe and it returns null.
    /// </summary>
    private static (FrameworkHost Host, Func<GameProbe> Current) Game(ISettingsStore store)
    {
        GameProbe? current = null;
        var host = new FrameworkHost(store, () =>
        {
            var kit = new FrameworkScene().FourStates();
            current = kit.System<GameProbe>(EGamestate.Game);
            return kit.Build();
        });
        return (host, () => current!);
    }

    [Fact]
    public void FirstLaunch_StartsFromFreshProgress_WritesNothing_UntilTheRestartWritesTheCompactDocument()
    {
        var journal = new Journal();
        var store = new WatchedStore(journal);
        var (host, current) = Game(store);
        host.Start();

        var data = current().PlayerDataField;
        Assert.Equal((0, 1), (data.LevelsInfo.CompletedLevelsCount, data.LevelsInfo.CurrentLevelNumber));
        Assert.Empty(data.BoughtItems.BoughtItemsID);
        host.RunFrames(2);
        Assert.Empty(journal);

        Bootstrap.GameRestart(0);
        // Read straight after GameRestart with no frame in between, so the save has to happen
        // inside that call.
        Assert.Equal(FreshDocument, store.GetString("saveKey"));
    }

    [Fact]
    public void CountersChangedBeforeTheRestart_AreWhatTheNextRunReads()
    {
        var store = new MemorySettingsStore();
        var (host, current) = Game(store);
        host.Start();
        var before = current();
        // Only the first run's probe gets this hook. The probe built by the restart has none, so
        // the game restarts once and the new run's values stay as loaded.
        before.OnUpdateDo = () =>
        {
            before.PlayerDataField.LevelsInfo.CompletedLevelsCount = 4;
            before.PlayerDataField.LevelsInfo.CurrentLevelNumber = 5;
            before.PlayerDataField.BoughtItems.BoughtItemsID.Add("chair-red");
            Bootstrap.GameRestart(0);
        };
        // Two frames are needed because a run's first update falls in its second frame.
        host.RunFrames(2);

        Assert.NotSame(before, current());
        var read = current().PlayerDataField;
        Assert.Equal((4, 5, "chair-red"), (read.LevelsInfo.CompletedLevelsCount, read.LevelsInfo.CurrentLevelNumber, read.BoughtItems.BoughtItemsID.Single()));
        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":["chair-red"]},"LevelsInfo":{"CompletedLevelsCount":4,"CurrentLevelNumber":5}}""", store.GetString("saveKey"));
    }

    /// <summary>
    /// Members fall back one by one: in the second row the level number 3 is kept while the absent
    /// completed count becomes 0, and the unknown member is ignored. An explicit null counts the
    /// same as a missing member, at the top level and inside BoughtItems.
    /// </summary>
    [Theory]
    [InlineData("""{"BoughtItems":{"BoughtItemsID":["a"]}}""", 0, 1, "a")]
    [InlineData("""{"LevelsInfo":{"CurrentLevelNumber":3},"Unknown":true}""", 0, 3, null)]
    [InlineData("""{"BoughtItems":null,"LevelsInfo":null}""", 0, 1, null)]
    [InlineData("""{"BoughtItems":{"BoughtItemsID":null},"LevelsInfo":{"CompletedLevelsCount":2}}""", 2, 1, null)]
    public void StoredDocument_IsReadLeniently_MissingOrNullMembersKeepTheirFreshValues(string stored, int completed, int current, string? item)
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", stored);
        var (host, probe) = Game(store);

        host.Start();

        var data = probe().PlayerDataField;
        Assert.Equal((completed, current), (data.LevelsInfo.CompletedLevelsCount, data.LevelsInfo.CurrentLevelNumber));
        // A null item stands for an empty list; the loaded list itself must not be null.
        Assert.Equal(item is null ? [] : [item], data.BoughtItems.BoughtItemsID);
    }

    /// <summary>A won count no play can reach (edited, or from a build that let it wrap) is brought into 0..the bound, said once.</summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, LevelsInfo.MaxCompletedLevelsCount)]
    [InlineData(LevelsInfo.MaxCompletedLevelsCount + 1, LevelsInfo.MaxCompletedLevelsCount)]
    public void AWonCountOutsideItsRange_IsRepairedOnLoad_WithAWarning_AndTheRepairIsWhatTheNextSaveKeeps(int stored, int repaired)
    {
        var store = new MemorySettingsStore();
        // With three dollar signs only triple braces interpolate, so the single and double braces
        // of the JSON stay literal. For -1 the text holds "CompletedLevelsCount":-1.
        store.SetString("saveKey", $$$"""{"LevelsInfo":{"CompletedLevelsCount":{{{stored}}},"CurrentLevelNumber":2}}""");
        var (host, probe) = Game(store);

        host.Start();

        Assert.Equal(repaired, probe().PlayerDataField.LevelsInfo.CompletedLevelsCount);
        // Exactly one warning is allowed, and it must quote the stored number rather than the
        // repaired one.
        var warning = Assert.Single(host.Log.Warnings);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning, StringComparison.Ordinal);
        Bootstrap.GameRestart(0);
        // The trailing comma ends the number, so a longer one that merely begins with the same
        // digits does not match.
        Assert.Contains($"\"CompletedLevelsCount\":{repaired},", store.GetString("saveKey"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends belong to the range. Together with the repaired values -1 and the bound plus one,
    /// these rows pin the exact edges, and no warning may appear for them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(LevelsInfo.MaxCompletedLevelsCount)]
    public void AWonCountAtEitherEndOfItsRange_IsReadAsItIs(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", $$$"""{"LevelsInfo":{"CompletedLevelsCount":{{{stored}}},"CurrentLevelNumber":2}}""");
        var (host, probe) = Game(store);

        host.Start();

        Assert.Equal(stored, probe().PlayerDataField.LevelsInfo.CompletedLevelsCount);
        Assert.Empty(host.Log.Warnings);
    }

    /// <summary>
    /// A bare null document is unreadable, unlike a null member, which is read leniently. In the
    /// last row one value of the wrong type rejects the whole document, so the readable item "x" is
    /// not carried over either.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"BoughtItems":{"BoughtItemsID":["x"]},"LevelsInfo":{"CompletedLevelsCount":"three"}}""")]
    public void UnreadableDocument_StartsFromFreshProgress_WithAnErrorLine_AndKeepsTheTextAside(string stored)
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", stored);
        var (host, probe) = Game(store);
        // Must be set before Start, since the load stamps the copy's key with this time: 03:04:05
        // UTC on 2 January 2030 becomes 20300102T030405Z.
        host.Clock.SetUtcNow(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));

        host.Start();

        var data = probe().PlayerDataField;
        Assert.Equal((0, 1), (data.LevelsInfo.CompletedLevelsCount, data.LevelsInfo.CurrentLevelNumber));
        Assert.Empty(data.BoughtItems.BoughtItemsID);
        Assert.Equal(stored, store.GetString("saveKey.unreadable-20300102T030405Z"));
        Assert.Contains(host.Log.Errors, e => e.Contains("saveKey.unreadable-20300102T030405Z", StringComparison.Ordinal));
        Assert.Equal(FreshDocument, store.GetString("saveKey")); // replaced as soon as it is kept

        Bootstrap.GameRestart(0); // later saves write progress as usual; the copy stays
        Assert.Equal(FreshDocument, store.GetString("saveKey"));
        Assert.Equal(stored, store.GetString("saveKey.unreadable-20300102T030405Z"));
    }

    [Fact]
    public void ABadDocument_IsKeptOnce_NotAgainAtEveryLaunch()
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", "{" + new string('j', 100_000));

        // Each pass is a new host on the same store with the clock one second later, so a repeated
        // copy would get its own key ending in 06Z or 07Z. The first launch replaces the bad text
        // with the fresh document, which the next two read without trouble.
        for (var launch = 0; launch < 3; launch++)
        {
            var (host, _) = Game(store);
            host.Clock.SetUtcNow(new DateTimeOffset(2030, 1, 2, 3, 4, 5 + launch, TimeSpan.Zero));
            host.Start();
        }

        Assert.True(store.HasKey("saveKey.unreadable-20300102T030405Z"));
        Assert.False(store.HasKey("saveKey.unreadable-20300102T030406Z"));
        Assert.False(store.HasKey("saveKey.unreadable-20300102T030407Z"));
        Assert.Equal(FreshDocument, store.GetString("saveKey"));
    }
}
