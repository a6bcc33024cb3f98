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
/// A report that cannot be written is logged as an error and the game carries on. An extra property named
/// like a fixed one is left out (and logged) rather than written twice.
/// </summary>
public sealed class AnalyticsStandIn : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly string[] FixedKeys = ["event", "won", "score", "level", "time"];
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();

    /// <param name="filePath">Where to append the lines; null only logs them.</param>
    public AnalyticsStandIn(ILogger log, TimeProvider clock, string? filePath)
    {
        this.log = log;
        this.clock = clock;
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
                // Never blocks: a named pipe at the name is refused, not waited on.
                RegularFile.AppendAllBytes(FilePath, Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError("Analytics: the report could not be written to {Path}: {Reason}", FilePath, e.Message);
            }
        }
    }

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
