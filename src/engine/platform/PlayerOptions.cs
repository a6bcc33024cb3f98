using System.Globalization;
using System.Text.Json;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Platform;

/// <summary>
/// The player's options, kept in the settings store under <see cref="Key"/> as a JSON object beside (never
/// inside) the saved progress: <c>{"volume":0.8,"muted":false,"fullscreen":false}</c>. A stored document that
/// does not parse, or a field of the wrong kind or out of range, is repaired on load (that field, or the
/// whole document, back to its default), said once in the log as a warning, and the repaired document is
/// written back. A new option is one more property here, one more line in <see cref="Read"/> and in
/// <see cref="ToJson"/>, and one more row of the window's options page.
/// </summary>
public sealed record PlayerOptions
{
    public const string Key = "foamride.options";

    /// <summary>Sound volume, 0 (silent) to 1 (full).</summary>
    public float Volume { get; init; } = 1f;
    public bool Muted { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The stored options, repaired where they are bad; the defaults when none are stored.</summary>
    public static PlayerOptions Load(ISettingsStore store, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        if (!store.HasKey(Key)) return new PlayerOptions();
        var text = store.GetString(Key);
        var problems = new List<string>();
        var options = Read(text, problems);
        if (problems.Count > 0)
        {
            log.LogWarning("The stored options under \"{Key}\" were repaired: {Problems}.", Key, string.Join("; ", problems));
            store.SetString(Key, options.ToJson());
        }
        return options;
    }

    public void Save(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(Key, ToJson());
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $$"""{"volume":{{Volume}},"muted":{{(Muted ? "true" : "false")}},"fullscreen":{{(Fullscreen ? "true" : "false")}}}""");

    private static PlayerOptions Read(string text, List<string> problems)
    {
        var defaults = new PlayerOptions();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problems.Add($"not JSON ({e.Message}); the defaults are used");
            return defaults;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"a JSON object was expected, got {root.ValueKind}; the defaults are used");
                return defaults;
            }
            return new PlayerOptions
            {
                Volume = Field(root, "volume", defaults.Volume, problems, v =>
                    v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && f is >= 0f and <= 1f ? f : null, "a number from 0 to 1"),
                Muted = Field(root, "muted", defaults.Muted, problems, Boolean, "true or false"),
                Fullscreen = Field(root, "fullscreen", defaults.Fullscreen, problems, Boolean, "true or false"),
            };
        }
    }

    private static bool? Boolean(JsonElement value) => value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };

    private static T Field<T>(JsonElement root, string name, T fallback, List<string> problems, Func<JsonElement, T?> read, string expected)
        where T : struct
    {
        if (!root.TryGetProperty(name, out var value))
        {
            problems.Add($"\"{name}\" is missing; {Shown(fallback)} is used");
            return fallback;
        }
        if (read(value) is { } parsed) return parsed;
        problems.Add($"\"{name}\" should be {expected}, got {value.GetRawText()}; {Shown(fallback)} is used");
        return fallback;
    }

    private static string Shown<T>(T value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
