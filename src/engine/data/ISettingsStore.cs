namespace Foamride.Engine.Data;

/// <summary>The key-value settings store the game keeps its progress in.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored text, or <paramref name="fallback"/> when the key is absent.</summary>
    string GetString(string key, string fallback = "");

    /// <summary>
    /// Stores the text and writes the store to its backing file before returning. A store that cannot write
    /// its file keeps the text in memory and says so; it does not throw.
    /// </summary>
    void SetString(string key, string value);
}

/// <summary>A store that lives only in memory, for tests and tools.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) => values[key] = value;
}
