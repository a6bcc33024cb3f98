using System.Text;
using System.Text.Json;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// The best time and best medal of every level, kept in the settings store under <see cref="Key"/> as a JSON
/// document of our own: <c>{"levels":{"3":{"time":47.32,"medal":"Gold"}}}</c> (levels by their place in the
/// level list, times in seconds to the hundredth). This is the one reader of the stored bests.
/// <para>
/// Reading never fails: a value that cannot be a best (text that is not this document, a time that is not a
/// positive number of at most <see cref="MaxTime"/>, an unknown medal, a level outside the list) is dropped
/// with one warning for the whole document, everything else is kept, and the repaired document is stored at
/// once so the same fault is not reported again at the next start.
/// </para>
/// </summary>
public sealed class StoredBests
{
    public const string Key = "foamride.results";

    /// <summary>A day of racing: anything longer is no time a run of this game can take.</summary>
    public const float MaxTime = 86_400f;

    private readonly SortedDictionary<int, LevelBest> _levels = new();
    private readonly int _levelsCount;

    private StoredBests(int levelsCount) => _levelsCount = levelsCount;

    /// <summary>The bests stored for a level list of <paramref name="levelsCount"/> levels, repaired if need be.</summary>
    public static StoredBests Load(ISettingsStore store, int levelsCount, ILogger log)
    {
        var bests = new StoredBests(levelsCount);
        if (!store.HasKey(Key)) return bests;
        var text = store.GetString(Key);
        var faults = new List<string>();
        bests.Read(text, faults);
        if (faults.Count == 0) return bests;
        log.LogWarning("Stored results under {Key} had values that cannot be bests ({Faults}); they are dropped and the rest is kept.",
            Key, string.Join("; ", faults));
        bests.Save(store);
        return bests;
    }

    /// <summary>The best of <paramref name="level"/>; <see cref="LevelBest.None"/> before its first win.</summary>
    public LevelBest For(int level) => _levels.TryGetValue(level, out var best) ? best : LevelBest.None;

    /// <summary>
    /// Takes in a won run: the time becomes the level's best when there was none or it is faster to the
    /// hundredth (a tie keeps the old best), and the medal when it is better. Returns whether the time beat the best;
    /// a time that is no best time (<see cref="IsBestTime"/>) changes nothing.
    /// </summary>
    public bool Record(int level, float raceTime, Medal medal)
    {
        if (level < 1 || level > _levelsCount) return false;
        var old = For(level);
        if (!IsBestTime(raceTime) || RaceTimeText.Hundredths(raceTime) is not { } time) return false;
        var beat = old.Time is not { } best || time < RaceTimeText.Hundredths(best);
        var bestMedal = medal > old.Medal ? medal : old.Medal;
        _levels[level] = new LevelBest(beat ? time / 100f : old.Time, bestMedal);
        return beat;
    }

    /// <summary>A time a won run can take: more than nothing, at most <see cref="MaxTime"/>; what the reader keeps is what a win may store.</summary>
    public static bool IsBestTime(double seconds) => seconds > 0 && seconds <= MaxTime;

    public void Save(ISettingsStore store) => store.SetString(Key, ToJson());

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("levels");
            foreach (var (level, best) in _levels)
            {
                json.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                if (best.Time is { } time) json.WriteNumber("time", Math.Round((double)time, 2));
                json.WriteString("medal", best.Medal.ToString());
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Read(string text, List<string> faults)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            faults.Add($"not JSON: {Shortened(text)}");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
            {
                faults.Add($"no \"levels\" object: {Shortened(text)}");
                return;
            }
            foreach (var entry in levels.EnumerateObject()) ReadLevel(entry, faults);
        }
    }

    private void ReadLevel(JsonProperty entry, List<string> faults)
    {
        if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > _levelsCount)
        {
            faults.Add($"level \"{entry.Name}\" is not one of 1..{_levelsCount}");
            return;
        }
        if (_levels.ContainsKey(level) || entry.Value.ValueKind != JsonValueKind.Object)
        {
            faults.Add($"level {level} is not one object");
            return;
        }
        float? time = null;
        if (entry.Value.TryGetProperty("time", out var timeValue))
        {
            if (timeValue.ValueKind == JsonValueKind.Number && timeValue.TryGetDouble(out var seconds) && IsBestTime(seconds))
                time = (float)seconds;
            else faults.Add($"level {level} time {Shortened(timeValue.GetRawText())}");
        }
        var medal = Medal.None;
        if (entry.Value.TryGetProperty("medal", out var medalValue))
        {
            if (medalValue.ValueKind == JsonValueKind.String && Enum.TryParse<Medal>(medalValue.GetString(), ignoreCase: false, out var named)
                && Enum.IsDefined(named) && !int.TryParse(medalValue.GetString(), out _))
                medal = named;
            else faults.Add($"level {level} medal {Shortened(medalValue.GetRawText())}");
        }
        if (time is not null || medal != Medal.None) _levels[level] = new LevelBest(time, medal);
    }

    private static string Shortened(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 57), "...");
}
