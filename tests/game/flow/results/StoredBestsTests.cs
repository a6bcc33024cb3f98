/*
 * Checks StoredBests against an in-memory settings store: Load parses and repairs the JSON, Record
 * takes in a won run, and Save writes the document back. Repairs are stored by Load itself,
 * whereas the tests call Save after Record before they look at the stored text. The store and the
 * log are fields, but xUnit builds a new instance of the class for each test case, so nothing
 * carries over between rows.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace Foamride.Game.Tests.Flow.Results;

/// <summary>The bests under "foamride.results": kept, improved only by a better run, and repaired on load, never a crash.</summary>
public sealed class StoredBestsTests
{
    /// <summary>
    /// Level numbers run from 1 to 8 here, which is why the rows below lose their entries for 0, -1
    /// and 9.
    /// </summary>
    private const int Levels = 8;
    private readonly MemorySettingsStore store = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Repair works on the smallest piece that is wrong. Text that is no JSON object leaves an
    /// empty document; a time that is negative, zero, no number or beyond the range of a float is
    /// dropped and its medal kept; an unknown or missing medal becomes None and the time is kept. A
    /// medal must be written by name: "3" is refused too, although a plain enum parse would accept
    /// digits. A level that is out of range, not a number or not an object goes entirely.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        // stored text, what is kept (and stored again at once)
        { "not json {", """{"levels":{}}""" },
        { "[1, 2]", """{"levels":{}}""" },
        { """{"levels":{"3":{"time":-4,"medal":"Gold"},"4":{"time":50.5,"medal":"Silver"}}}""", """{"levels":{"3":{"medal":"Gold"},"4":{"time":50.5,"medal":"Silver"}}}""" },
        { """{"levels":{"3":{"time":"NaN","medal":"Bronze"}}}""", """{"levels":{"3":{"medal":"Bronze"}}}""" },
        { """{"levels":{"3":{"time":1e300,"medal":"Gold"}}}""", """{"levels":{"3":{"medal":"Gold"}}}""" },
        { """{"levels":{"3":{"time":0,"medal":"Gold"}}}""", """{"levels":{"3":{"medal":"Gold"}}}""" },
        { """{"levels":{"2":{"time":41.2,"medal":"Platinum"}}}""", """{"levels":{"2":{"time":41.2,"medal":"None"}}}""" },
        { """{"levels":{"2":{"time":41.2,"medal":"3"}}}""", """{"levels":{"2":{"time":41.2,"medal":"None"}}}""" },
        { """{"levels":{"2":{"time":41.2,"medal":3}}}""", """{"levels":{"2":{"time":41.2,"medal":"None"}}}""" },
        { """{"levels":{"9":{"time":30,"medal":"Gold"},"1":{"time":30,"medal":"Gold"}}}""", """{"levels":{"1":{"time":30,"medal":"Gold"}}}""" },
        { """{"levels":{"0":{"time":30},"-1":{"time":30},"x":{"time":30},"2":{"time":33}}}""", """{"levels":{"2":{"time":33,"medal":"None"}}}""" },
        { """{"levels":{"5":"fast"}}""", """{"levels":{}}""" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValue_IsRepairedOnLoad_WithOneWarning_AndTheRestIsKept(string stored, string kept)
    {
        store.SetString(StoredBests.Key, stored);

        var bests = StoredBests.Load(store, Levels, log.CreateLogger("test"));

        // The bests in memory and the stored text must agree right after Load, with no call to
        // Save in between.
        Assert.Equal(kept, bests.ToJson());
        Assert.Equal(kept, store.GetString(StoredBests.Key));
        // One warning per load, not per fault: the row with levels 0, -1 and x has three bad
        // entries and still logs once.
        Assert.Single(log.Warnings);
        Assert.Contains(StoredBests.Key, log.Warnings.Single(), StringComparison.Ordinal);

        // Stored repaired: the next start reads it without a word.
        StoredBests.Load(store, Levels, log.CreateLogger("test"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AGoodDocument_IsReadAsStored_AndLeftAlone()
    {
        const string Stored = """{"levels":{"1":{"time":31.06,"medal":"Gold"},"8":{"time":95.5,"medal":"Bronze"}}}""";
        // A store that counts writes is needed here, since rewriting the same text would leave no
        // trace in a normal one.
        var untouched = new WriteCountingStore(Stored);

        var bests = StoredBests.Load(untouched, Levels, log.CreateLogger("test"));

        Assert.Equal(new LevelBest(31.06f, Medal.Gold), bests.For(1));
        Assert.Equal(new LevelBest(95.5f, Medal.Bronze), bests.For(8));
        // A level without an entry answers with LevelBest.None, not null or an exception.
        Assert.Equal(LevelBest.None, bests.For(2));
        Assert.Equal(0, untouched.Writes);
        // No line of any level may be logged, not only no warning.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Times are compared in hundredths: 2366 * 0.02f is a float slightly off 47.32, but both come
    /// to 4732 and tie. Time and medal are judged separately, so a run can improve one and leave
    /// the other.
    /// </summary>
    public static TheoryData<float, Medal, bool, string> Runs => new()
    {
        // a run on level 3 against a stored best of 47.32 s and silver: beat?, what is stored after it
        { 47.30f, Medal.Silver, true, """{"levels":{"3":{"time":47.3,"medal":"Silver"}}}""" },
        { 47.32f, Medal.Gold, false, """{"levels":{"3":{"time":47.32,"medal":"Gold"}}}""" },   // a tie is no new best; the better medal is kept
        { 2366 * 0.02f, Medal.Silver, false, """{"levels":{"3":{"time":47.32,"medal":"Silver"}}}""" },
        { 52f, Medal.Bronze, false, """{"levels":{"3":{"time":47.32,"medal":"Silver"}}}""" },
        { 0f, Medal.Gold, false, """{"levels":{"3":{"time":47.32,"medal":"Silver"}}}""" },      // no time at all: no best, no medal
        { float.NaN, Medal.Gold, false, """{"levels":{"3":{"time":47.32,"medal":"Silver"}}}""" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AWonRun_ReplacesTheBestTimeOnlyWhenFaster_AndTheMedalOnlyWhenBetter(float raceTime, Medal medal, bool beat, string stored)
    {
        store.SetString(StoredBests.Key, """{"levels":{"3":{"time":47.32,"medal":"Silver"}}}""");
        var bests = StoredBests.Load(store, Levels, NullLogger.Instance);

        // The result speaks for the time only. The tied gold run returns false and still changes
        // the document, so a caller that saved only on true would lose the medal.
        Assert.Equal(beat, bests.Record(3, raceTime, medal));
        bests.Save(store);

        Assert.Equal(stored, store.GetString(StoredBests.Key));
    }

    [Fact]
    public void TheFirstWinOfALevel_IsANewBest()
    {
        var bests = StoredBests.Load(store, Levels, log.CreateLogger("test"));

        Assert.True(bests.Record(2, 40.46f, Medal.Gold));

        Assert.Equal(new LevelBest(40.46f, Medal.Gold), bests.For(2));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Answers with one fixed text under the results key. A write is counted and its value
    /// discarded, so later reads still return the text given at the start.
    /// </summary>
    private sealed class WriteCountingStore(string results) : ISettingsStore
    {
        public int Writes { get; private set; }
        public bool HasKey(string key) => key == StoredBests.Key;
        public string GetString(string key, string fallback = "") => key == StoredBests.Key ? results : fallback;
        public void SetString(string key, string value) => Writes++;
    }
}
