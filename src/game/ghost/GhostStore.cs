using Foamride.Engine.Data;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// The best run of each level, one ghost file per level in the data folder beside the settings file, and the
/// player's choice whether ghosts are shown. A file that cannot be used (another level's data, corrupt,
/// truncated, too large, unreadable, or not a regular file) is passed over with one line in the log and
/// replaced at the next best run. Without a data folder (a settings store in memory) ghosts live in memory.
/// Lives on the host, so a scene reload keeps what was read.
/// </summary>
public sealed class GhostStore : IFrameService
{
    /// <summary>The settings key of the ghost option: "shown" or "hidden".</summary>
    public const string OptionKey = "foamride.ghost";

    private readonly Dictionary<int, GhostRun> _memory = new();
    private readonly ISettingsStore _settings;
    private readonly ILogger _log;
    private bool? _shown;

    public GhostStore(string? folder, ISettingsStore settings, ILogger log)
    {
        Folder = folder;
        _settings = settings;
        _log = log;
    }

    /// <summary>The data folder, or null when ghosts are kept in memory only.</summary>
    public string? Folder { get; }

    /// <summary>The host's store: files beside settings.json when the settings live in a file.</summary>
    public static GhostStore For(Host host) => host.GetOrAddFrameService(h =>
        new GhostStore(h.Settings is FileSettingsStore file ? Path.GetDirectoryName(file.Path) : null, h.Settings, h.Log));

    public static string FileName(int levelNumber) => string.Format(CultureInfo.InvariantCulture, "ghost-level-{0:00}.bin", levelNumber);

    public string? PathOf(int levelNumber) => Folder is null ? null : Path.Combine(Folder, FileName(levelNumber));

    /// <summary>Whether the ghost rides along; a stored value that is neither choice is put right with a warning.</summary>
    public bool Shown
    {
        get
        {
            if (_shown is { } known) return known;
            var stored = _settings.GetString(OptionKey, "shown");
            _shown = stored != "hidden";
            if (stored is not ("shown" or "hidden"))
            {
                _log.LogWarning("Setting {Key} holds '{Value}', not shown or hidden; ghosts are shown.", OptionKey, stored);
                _settings.SetString(OptionKey, "shown");
            }
            return _shown.Value;
        }
    }

    /// <summary>Shows or hides the ghost and remembers the choice; returns whether it is shown now.</summary>
    public bool Toggle()
    {
        _shown = !Shown;
        _settings.SetString(OptionKey, _shown.Value ? "shown" : "hidden");
        return _shown.Value;
    }

    /// <summary>The best run of the level made with data of <paramref name="levelHash"/>, or null.</summary>
    public GhostRun? Load(int levelNumber, ulong levelHash)
    {
        if (_memory.TryGetValue(levelNumber, out var known)) return known.LevelHash == levelHash ? known : null;
        if (PathOf(levelNumber) is not { } path) return null;
        GhostRun run;
        try
        {
            run = GhostFile.Decode(RegularFile.ReadAllBytes(path, GhostFile.MaxBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or GhostFormatException)
        {
            _log.LogWarning("Ghost file {Path} is not used ({Reason}); the next best run replaces it.", path, e.Message);
            return null;
        }
        if (run.LevelNumber != levelNumber || run.LevelHash != levelHash)
        {
            _log.LogWarning("Ghost file {Path} is not used (it was recorded on other data of level {Level}); the next best run replaces it.", path, levelNumber);
            return null;
        }
        _memory[levelNumber] = run;
        return run;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's best, in memory and (with a data folder) in its file, written
    /// to a temporary file, flushed and renamed over the old one so a crash leaves the old or the new ghost.
    /// </summary>
    public void Save(GhostRun run)
    {
        _memory[run.LevelNumber] = run;
        if (PathOf(run.LevelNumber) is not { } path) return;
        if (GhostFile.Encode(run) is not { } bytes)
        {
            _log.LogWarning("The run of level {Level} is too long to keep as a ghost.", run.LevelNumber);
            return;
        }
        var temporary = path + ".tmp";
        try
        {
            // Whatever holds the temporary name is removed unopened: a named pipe there would block an open.
            if (!Directory.Exists(temporary)) File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            _log.LogWarning("Ghost file {Path} cannot be written ({Reason}); this run's ghost is kept until the game ends.", path, e.Message);
        }
    }

    /// <summary>
    /// Called at the end of every frame, after the timed sequences (a level's turn moves in them): the moment
    /// the scene stands as it is drawn. The running scene's ghost system hangs its work here.
    /// </summary>
    public Action? EndOfFrame { get; set; }

    public void Advance(GameTime time) => EndOfFrame?.Invoke();

    public void OnSceneUnloading() => EndOfFrame = null;
}
