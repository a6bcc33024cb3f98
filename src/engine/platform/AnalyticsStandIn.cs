using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Platform;

/// <summary>
/// Stands in for the publisher's analytics: each report is one JSON line appended to <c>analytics.jsonl</c>
/// in the data folder, and logged. <c>{"event":"started","level":"1","time":"..."}</c> and
/// <c>{"event":"finished","won":true,"score":0,"level":"1","time":"...", extra...}</c>; times are UTC.
/// A report that cannot be written is logged (as an error, once while writing keeps failing) and the game carries on. An extra property named
/// like a fixed one is left out (and logged) rather than written twice.
/// </summary>
public sealed class AnalyticsStandIn : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Reports are kept like the log: past this size (about 6,000 races of some 160 bytes) the file becomes
    /// <c>analytics_001.jsonl</c>, the one before that <c>analytics_002.jsonl</c>, and only <see cref="RetainedFiles"/>
    /// files are kept, so years of play cannot fill the disk.
    /// </summary>
    public const long RollBytes = 1L << 20;

    /// <summary>The current file and the rolled ones kept beside it.</summary>
    public const int RetainedFiles = 3;

    private static readonly string[] FixedKeys = ["event", "won", "score", "level", "time"];
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();
    private readonly long rollBytes;
    private bool failing;

    /// <param name="filePath">Where to append the lines; null only logs them.</param>
    public AnalyticsStandIn(ILogger log, TimeProvider clock, string? filePath) : this(log, clock, filePath, RollBytes)
    {
    }

    /// <summary>As the public constructor, with another size at which the file rolls over.</summary>
    internal AnalyticsStandIn(ILogger log, TimeProvider clock, string? filePath, long rollBytes)
    {
        this.log = log;
        this.clock = clock;
        this.rollBytes = rollBytes;
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
    }

    /// <summary>The report file in <paramref name="dataFolder"/>.</summary>
    public static AnalyticsStandIn InDataFolder(string dataFolder, ILogger log, TimeProvider clock) =>
        new(log, clock, Path.Combine(dataFolder, FileName));

    public string? FilePath { get; }

    public void GameStarted(string level) => Report(json =>
    {
        json.WriteString("event", "started");
        json.WriteString("level", level);
        json.WriteString("time", Now());
    });

    public void GameFinished(bool won, float score, string level, IReadOnlyDictionary<string, object?>? extra = null) => Report(json =>
    {
        json.WriteString("event", "finished");
        json.WriteBoolean("won", won);
        json.WriteNumber("score", score);
        json.WriteString("level", level);
        json.WriteString("time", Now());
        if (extra is null) return;
        foreach (var (key, value) in extra)
        {
            if (FixedKeys.Contains(key))
            {
                log.LogError("Analytics: extra property '{Key}' has the name of a fixed field and is left out.", key);
                continue;
            }
            json.WritePropertyName(key);
            WriteValue(json, key, value);
        }
    });

    private void Report(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            fields(json);
            json.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        log.LogInformation("Analytics: {Report}", line);
        if (FilePath is null) return;
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                RollIfFull(FilePath, bytes.Length);
                // Never blocks: a named pipe at the name is refused, not waited on.
                RegularFile.AppendAllBytes(FilePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once (a full disk fails every report after it), and again only after writing worked meanwhile.
                if (!failing) log.LogError("Analytics: the report could not be written to {Path}: {Reason}; later reports are only logged until it can be.", FilePath, e.Message);
                failing = true;
                return;
            }
            if (failing) log.LogInformation("Analytics: reports are written to {Path} again.", FilePath);
            failing = false;
        }
    }

    /// <summary>When the next line would take the file past the roll size, the older files move up one and the file starts anew.</summary>
    private void RollIfFull(string path, int adding)
    {
        var current = new FileInfo(path);
        if (!current.Exists || current.Length == 0 || current.Length + adding <= rollBytes) return;
        for (var n = RetainedFiles - 1; n >= 1; n--)
        {
            var older = Rolled(path, n);
            if (n == RetainedFiles - 1) File.Delete(older);
            else if (File.Exists(older)) File.Move(older, Rolled(path, n + 1), overwrite: true);
        }
        File.Move(path, Rolled(path, 1), overwrite: true);
    }

    /// <summary><c>analytics_001.jsonl</c> for 1, beside the file.</summary>
    private static string Rolled(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}_{n:000}{Path.GetExtension(path)}");

    private void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }
        try
        {
            // To an element first: a value that fails half-way must not leave the line half written.
            JsonSerializer.SerializeToElement(value, value.GetType()).WriteTo(json);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            log.LogError("Analytics: extra property '{Key}' cannot be written as JSON ({Reason}); its text is sent instead.", key, e.Message);
            json.WriteStringValue(value.ToString());
        }
    }

    private string Now() => clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
