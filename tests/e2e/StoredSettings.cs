using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>The settings file of a data folder as the game keeps it: one JSON object, each key's value a string.</summary>
internal static class StoredSettings
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, "settings.json");

    /// <summary>Makes the data folder if need be and writes <paramref name="keys"/> as its settings file.</summary>
    public static void Write(string dataDir, Dictionary<string, string> keys)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(PathIn(dataDir), JsonSerializer.Serialize(keys));
    }

    public static Dictionary<string, string> Read(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PathIn(dataDir)))!;
}
