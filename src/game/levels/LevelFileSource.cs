using System.Text.RegularExpressions;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// One level file from anywhere on disk, played instead of the level list: the level loader takes its
/// template from here. When watching, a save of the file reloads the scene, so the level starts again as
/// saved; a save that does not load keeps the last good level and shows its one-line error on the screen.
/// </summary>
public sealed partial class LevelFileSource : IFrameService
{
    /// <summary>Seconds between looks at the file's time and size: a cheap check, a few times a second.</summary>
    private const float LookInterval = 0.25f;

    private readonly Host _host;
    private readonly AssetLibrary _library;
    private (DateTime Written, long Length) _seen;
    private float _sinceLook;
    private SceneObject? _errorBanner;

    /// <summary>Reads the file once (a data error stops here, as for any level); <paramref name="watch"/> reloads on every save.</summary>
    public LevelFileSource(Host host, AssetLibrary library, string path, bool watch)
    {
        _host = host;
        _library = library;
        Path = path;
        Watch = watch;
        _seen = Stamp();
        Template = library.ReadTemplateFile(path);
        Number = NumberOf(path, Template);
    }

    public string Path { get; }
    public bool Watch { get; }

    /// <summary>The last level the file held that loaded.</summary>
    public SceneObject Template { get; private set; }

    /// <summary>The level's number as the game screen shows it: from a name "level-NN.json", else from a root "Level N", else 1.</summary>
    public int Number { get; private set; }

    /// <summary>The one-line error of the last save that did not load, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Progress in <paramref name="store"/> as if the levels before this one were won and this one is next, so
    /// every screen and report names it by its number; meant for a store kept in memory, not the player's.
    /// </summary>
    public void StartProgressIn(ISettingsStore store) =>
        store.Save(new PlayerData { LevelsInfo = new LevelsInfo { CompletedLevelsCount = Number - 1, CurrentLevelNumber = Number } }, SaveKey);

    /// <summary>The key the player's progress is saved under.</summary>
    private const string SaveKey = "saveKey";

    /// <summary>The host's level file, or null when the game plays its level list.</summary>
    public static LevelFileSource? Of(Host host) => host.GetFrameService<LevelFileSource>();

    public static int NumberOf(string path, SceneObject root)
    {
        if (FileName().Match(System.IO.Path.GetFileName(path)) is { Success: true } file) return Math.Max(1, int.Parse(file.Groups[1].Value, CultureInfo.InvariantCulture));
        if (RootName().Match(root.Name) is { Success: true } name && int.TryParse(name.Groups[1].Value, CultureInfo.InvariantCulture, out var n)) return Math.Max(1, n);
        return 1;
    }

    public void Advance(GameTime time)
    {
        if (!Watch) return;
        _sinceLook += time.UnscaledDeltaTime;
        if (_sinceLook < LookInterval) return;
        _sinceLook = 0f;
        var stamp = Stamp();
        if (stamp == _seen) return;
        _seen = stamp;
        Reload();
    }

    /// <summary>Every load of the scene plays the file as the same level again, whatever the last run saved (in memory).</summary>
    public void OnSceneUnloading()
    {
        _errorBanner = null;
        StartProgressIn(_host.Settings);
    }

    private void Reload()
    {
        try
        {
            Template = _library.ReadTemplateFile(Path);
        }
        catch (SceneDataException e)
        {
            Error = e.Message;
            _host.Log.LogError("The level file did not load; the last good level stays: {Error}", e.Message);
            ShowError();
            return;
        }
        Number = NumberOf(Path, Template);
        Error = null;
        _host.Log.LogInformation("Level file {File} changed: the level starts again", Path);
        try
        {
            Bootstrap.GameRestart(0);
        }
        catch (InvalidOperationException)
        {
            // No game scene running yet (or any more): loading it afresh picks the new level up.
            _host.LoadScene(0);
        }
    }

    /// <summary>A line of text at the top of the screen, over the game, until the next load of the scene.</summary>
    private void ShowError()
    {
        if (_errorBanner is null)
        {
            _errorBanner = _host.Scene.CreateObject("LevelFileError");
            var rect = _errorBanner.AddComponent<UiRect>();
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.Offset = new Vector2(0f, 8f);
            rect.Size = new Vector2(-16f, 120f);
            var text = _errorBanner.AddComponent<UiText>();
            text.FontSize = BannerFontSize;
            text.Color = new Color(1f, 0.3f, 0.25f);
            text.Alignment = TextAlignment.TopLeft;
        }
        _errorBanner.GetComponent<UiText>()!.Text = Wrap(Error ?? "", BannerLineLength);
    }

    /// <summary>The banner's text height, and the characters of it that fit across the 540-pixel canvas.</summary>
    private const float BannerFontSize = 16f;
    private const int BannerLineLength = 56;

    /// <summary>The text broken into lines of at most <paramref name="width"/> characters, at spaces where it can be.</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var rest = text.Trim();
        while (rest.Length > width)
        {
            var cut = rest.LastIndexOf(' ', width);
            if (cut <= 0) cut = width;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        lines.Add(rest);
        return string.Join('\n', lines);
    }

    private (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(Path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    [GeneratedRegex(@"^level-(\d{1,4})\.json$")]
    private static partial Regex FileName();

    [GeneratedRegex(@"^Level (\d{1,4})$")]
    private static partial Regex RootName();
}
