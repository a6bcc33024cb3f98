using System.Globalization;
using System.Text.Json;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Data;

/// <summary>
/// The settings store as one JSON object of strings in a file. Every write goes to a temporary file,
/// is flushed to disk and renamed over the old file, so a crash leaves the old or the new document,
/// never a torn one; a temporary file left by a killed write is removed at the next load. A file that
/// does not parse is renamed aside with a timestamp, never overwritten.
/// <para>
/// Whatever stands at the name, the store never throws and never blocks. When progress cannot be kept in the
/// file (the name is a folder, a named pipe or a link to nothing, the file cannot be read, or a bad file
/// cannot be set aside), the store leaves the name alone for the run and keeps progress in memory; when the
/// folder cannot be written, every save still tries again. Either way it says so once, as a warning.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    /// <summary>Far above any document the game writes (a few hundred bytes); a larger file is not one of ours.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly bool readOnly;
    private bool warned;
    private bool writeFailed;

    /// <param name="readOnly">
    /// Read what is saved but never write the file or the folder (another copy of the game keeps its progress
    /// there): progress lives in memory for the run; saying so is the caller's.
    /// </param>
    public FileSettingsStore(string path, ILogger log, TimeProvider? clock = null, bool readOnly = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.readOnly = readOnly;
        WritePath = LinkedFile(Path) ?? Path;
        if (readOnly) warned = true;
        Load();
        if (readOnly) InMemoryOnly = true;
        if (InMemoryOnly) return;
        RemoveStaleTemporary();
        // Found out now rather than at the first save, so the player knows before playing.
        TryWrite(commit: false);
    }

    public string Path { get; }

    /// <summary>The file written: <see cref="Path"/>, or the file it links to, so a link stays a link.</summary>
    public string WritePath { get; private set; }

    /// <summary>Where an unreadable file was moved on load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the store leaves its file alone for this run (it could not be read) and keeps progress in memory only.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>
    /// The file a save writes before renaming it over <see cref="WritePath"/>: a name of this process's own, so
    /// no other process (a second copy of the game) can write into it or rename it into place half written.
    /// </summary>
    public string TemporaryPath => $"{WritePath}.{Environment.ProcessId}.tmp";

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        values[key] = value;
        if (!InMemoryOnly) Write();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first launch: nothing saved yet
        }
        catch (FileTooLargeException e)
        {
            SetAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"Progress cannot be read from '{Path}': {Reason(e)}.");
            return;
        }
        try
        {
            // Editors on some systems begin a UTF-8 file with a byte-order mark; the document after it is ours.
            var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string?>>(bytes.AsSpan(start));
            if (parsed is null) throw new JsonException("the document is null");
            foreach (var (key, value) in parsed) values[key] = value ?? "";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    /// <summary>Moves a file that is not a settings document out of the way, under a name no earlier one has.</summary>
    private void SetAside(string reason)
    {
        if (readOnly)
        {
            // The copy that owns the folder sets it aside; this one only starts from empty settings.
            log.LogError("Settings file {Path} could not be read ({Reason}); this run starts from empty settings and leaves the file as it is.", Path, reason);
            return;
        }
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        try
        {
            for (var n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
                aside = $"{Path}.corrupt-{stamp}-{n}";
            // Not overwriting: a name taken meanwhile fails the move instead of losing what holds it.
            File.Move(Path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"Progress in '{Path}' cannot be read ({reason}) and the file cannot be set aside ({Reason(e)}).");
            return;
        }
        SetAsidePath = aside;
        // A link set aside leaves its target as it was; fresh progress goes to a file of its own at the name.
        WritePath = Path;
        log.LogError("Settings file {Path} could not be read ({Reason}); it was kept as {Aside} and the game starts from empty settings.",
            Path, reason, SetAsidePath);
    }

    private void KeepInMemory(string problem)
    {
        InMemoryOnly = true;
        values.Clear();
        Warn($"{problem} The file is left as it is; this run keeps progress in memory only, and it is lost when the game ends.");
    }

    /// <summary>
    /// A killed write leaves its temporary file (<c>settings.json.PID.tmp</c>, or <c>settings.json.tmp</c> from
    /// earlier builds); it is never a document to keep, the rename is the commit. The caller holds the data
    /// folder's lock, so no other process is writing one now.
    /// </summary>
    private void RemoveStaleTemporary()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(WritePath)!;
            var name = System.IO.Path.GetFileName(WritePath);
            if (!Directory.Exists(folder)) return;
            foreach (var stale in Directory.EnumerateFileSystemEntries(folder, name + ".*tmp"))
            {
                var middle = System.IO.Path.GetFileName(stale)[name.Length..^"tmp".Length];
                if (middle != "." && !(middle.Length > 2 && middle[0] == '.' && middle[^1] == '.' && middle[1..^1].All(char.IsAsciiDigit))) continue;
                if (Directory.Exists(stale)) continue;
                File.Delete(stale);
                log.LogInformation("Removed {Temporary}, left by a save that did not finish.", stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write meets the same problem and says so.
        }
    }

    private void Write() => TryWrite(commit: true);

    /// <summary>Writes the document to the temporary file and, when <paramref name="commit"/>, renames it over the file; else removes it again.</summary>
    private void TryWrite(bool commit)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(WritePath)!);
            // Whatever holds the temporary name is removed unopened (a named pipe there would block an open),
            // and the file is then made new, so nothing already there is ever written into.
            if (!Directory.Exists(TemporaryPath)) File.Delete(TemporaryPath);
            using (var stream = new FileStream(TemporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            if (commit) File.Move(TemporaryPath, WritePath, overwrite: true);
            else File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            TryDelete(TemporaryPath);
            Warn($"Progress cannot be saved to '{WritePath}' ({Reason(e)}). This run keeps progress in memory and tries again at each save; what is not saved is lost when the game ends.");
            return;
        }
        if (writeFailed)
        {
            writeFailed = false;
            log.LogInformation("Progress is saved to {Path} again.", WritePath);
        }
    }

    private void Warn(string message)
    {
        if (warned) return;
        warned = true;
        log.LogWarning("{Message}", message);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file a link at <paramref name="path"/> leads to, when it is one and that file exists.</summary>
    private static string? LinkedFile(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is null ? null
                : File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: true } target && !Directory.Exists(target.FullName) ? target.FullName
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The exception's message as a clause, with the store's own path (said already) as "it".</summary>
    private string Reason(Exception e)
    {
        var message = e.Message.TrimEnd('.');
        var named = $"'{Path}' ";
        return message.StartsWith(named, StringComparison.Ordinal) ? "it " + message[named.Length..] : message;
    }
}
