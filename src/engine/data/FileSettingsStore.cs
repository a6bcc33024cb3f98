using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Data;

/// <summary>
/// The settings store as one JSON object of strings in a file. Every write goes to a temporary file,
/// is flushed to disk and renamed over the old file, so a crash leaves the old or the new document,
/// never a torn one. A file that does not parse is renamed aside with a timestamp, never overwritten.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly ILogger log;
    private readonly TimeProvider clock;

    public FileSettingsStore(string path, ILogger log, TimeProvider? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        Load();
    }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved on load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        values[key] = value;
        Write();
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            using var stream = File.OpenRead(Path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(stream);
            if (parsed is null) throw new JsonException("the document is null");
            foreach (var (key, value) in parsed) values[key] = value ?? "";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            values.Clear();
            SetAsidePath = $"{Path}.corrupt-{clock.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}";
            var n = 1;
            while (File.Exists(SetAsidePath)) SetAsidePath = $"{Path}.corrupt-{clock.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}-{n++}";
            File.Move(Path, SetAsidePath);
            log.LogError("Settings file {Path} could not be read ({Reason}); it was kept as {Aside} and the game starts from empty settings.",
                Path, e.Message, SetAsidePath);
        }
    }

    private void Write()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, values, new JsonSerializerOptions { WriteIndented = true });
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, Path, overwrite: true);
    }
}
