/*
 * Checks how PlayerOptions is written to and read back from a settings store held in memory. The
 * tests put text in a MemorySettingsStore, or leave it empty, call Load with a logger whose lines
 * are captured, and compare the options returned, the text left under PlayerOptions.Key and the
 * warnings. The progress under "saveKey" is a neighbour that must come through saving and repair
 * unchanged.
 */
using Foamride.Engine.Data;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Tests.Platform;

public class PlayerOptionsTests
{
    private const string Progress = """{"LevelsInfo":{"CompletedLevelsCount":3,"CurrentLevelNumber":4}}""";

    [Fact]
    public void SavedOptions_LoadAsTheyWere_UnderTheirOwnKey_AndTheProgressIsUntouched()
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", Progress);
        var log = new LogCapture();
        var options = new PlayerOptions { Volume = 0.35f, Muted = true, Fullscreen = true };

        options.Save(store);
        var loaded = PlayerOptions.Load(store, log.CreateLogger("test"));

        Assert.Equal(options, loaded);
        // Pins property names, their order and the number format: 0.35f must be written as 0.35,
        // not widened to a double such as 0.3499999940395355.
        Assert.Equal("""{"volume":0.35,"muted":true,"fullscreen":true}""", store.GetString(PlayerOptions.Key));
        Assert.Equal(Progress, store.GetString("saveKey"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void NothingStored_GivesTheDefaults_AndWritesNothing()
    {
        var store = new MemorySettingsStore();
        var log = new LogCapture();

        Assert.Equal(new PlayerOptions { Volume = 1f, Muted = false, Fullscreen = false }, PlayerOptions.Load(store, log.CreateLogger("test")));
        // Unlike a damaged value, an absent one is not written back by Load.
        Assert.False(store.HasKey(PlayerOptions.Key));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Fields fall back one by one: with a volume of 1.5 only the volume returns to 1, while muted
    /// stays true. Text that is no JSON object has no field to keep, so all three take their
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("not json", 1f, false, false, "not JSON")]
    [InlineData("[1,2]", 1f, false, false, "a JSON object was expected")]
    [InlineData("""{"volume":1.5,"muted":true,"fullscreen":false}""", 1f, true, false, "\"volume\" should be a number from 0 to 1, got 1.5")]
    [InlineData("""{"volume":-0.1,"muted":false,"fullscreen":true}""", 1f, false, true, "\"volume\" should be a number from 0 to 1")]
    [InlineData("""{"volume":"loud","muted":false,"fullscreen":true}""", 1f, false, true, "got \"loud\"")]
    [InlineData("""{"volume":0.5,"muted":"yes","fullscreen":true}""", 0.5f, false, true, "\"muted\" should be true or false")]
    [InlineData("""{"volume":0.5,"muted":true}""", 0.5f, true, false, "\"fullscreen\" is missing")]
    public void BadStoredOptions_AreRepairedField_ByField_WithAWarning_AndWrittenBack(string stored, float volume, bool muted, bool fullscreen, string said)
    {
        var store = new MemorySettingsStore();
        store.SetString("saveKey", Progress);
        store.SetString(PlayerOptions.Key, stored);
        var log = new LogCapture();

        var options = PlayerOptions.Load(store, log.CreateLogger("test"));

        Assert.Equal(new PlayerOptions { Volume = volume, Muted = muted, Fullscreen = fullscreen }, options);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(said, warning.Message);
        Assert.Contains(PlayerOptions.Key, warning.Message);
        Assert.Equal(options.ToJson(), store.GetString(PlayerOptions.Key));
        // Reads the repaired text, so what was written back must itself parse to the same options.
        Assert.Equal(options, PlayerOptions.Load(store, log.CreateLogger("test")));
        Assert.Equal(Progress, store.GetString("saveKey"));
    }
}
