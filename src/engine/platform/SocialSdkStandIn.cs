using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Platform;

/// <summary>
/// Stands in for the social SDK on the desktop. Its stored settings are <c>social.json</c> in the data folder
/// (<c>{"appId":"..."}</c>; no file means the default app id); a file that does not parse or names no app
/// id fails the initialisation. The covering interface is the window being minimised: the desktop layer
/// calls <see cref="ShowCoveringInterface"/> and <see cref="HideCoveringInterface"/> (from any thread); the
/// change reaches handlers in the next frame's main-thread work.
/// </summary>
public sealed class SocialSdkStandIn : ISocialSdk
{
    public const string SettingsFileName = "social.json";
    public const string DefaultAppId = "foamride-desktop";

    /// <summary>Far above the few bytes of an app id; a larger file is not the SDK's settings.</summary>
    public const long MaxSettingsBytes = 64 * 1024;

    private readonly Host host;
    private readonly string? settingsPath;
    private readonly List<Action<bool>?> waiting = new();
    private bool initializing;
    private bool covering;

    /// <param name="settingsPath">The SDK's settings file; null uses the default settings.</param>
    public SocialSdkStandIn(Host host, string? settingsPath = null)
    {
        this.host = host;
        this.settingsPath = settingsPath;
    }

    public static SocialSdkStandIn InDataFolder(Host host, string dataFolder) => new(host, Path.Combine(dataFolder, SettingsFileName));

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    /// <summary>Activations reported since start-up.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>Whether the covering interface is up, as the main thread has last seen it.</summary>
    public bool IsCovering => covering;

    public event Action<bool>? CoveringInterfaceChanged;

    public void Initialize(Action<bool>? onCompleted = null)
    {
        if (IsInitialized)
        {
            host.MainThread.Post(_ => onCompleted?.Invoke(true), null);
            return;
        }
        waiting.Add(onCompleted);
        if (initializing) return;
        initializing = true;
        // Reading the settings happens off the main thread, the way the real SDK starts up.
        Task.Run(ReadAppId).ContinueWith(read => host.MainThread.Post(_ => Finish(read), null), TaskScheduler.Default);
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            host.Log.LogError("Social SDK: activation reported before initialisation; ignored.");
            return;
        }
        ActivationCount++;
        host.Log.LogInformation("Social SDK: application activated.");
    }

    /// <summary>The SDK's interface now covers the game (the window was minimised).</summary>
    public void ShowCoveringInterface() => host.MainThread.Post(_ => SetCovering(true), null);

    /// <summary>The game is shown again (the window was restored).</summary>
    public void HideCoveringInterface() => host.MainThread.Post(_ => SetCovering(false), null);

    private void SetCovering(bool value)
    {
        if (covering == value) return;
        covering = value;
        CoveringInterfaceChanged?.Invoke(value);
    }

    private string ReadAppId()
    {
        if (settingsPath is null) return DefaultAppId;
        string text;
        try
        {
            // A regular file of a sane size only: a named pipe would block the read, a link to /dev/zero fill memory.
            text = RegularFile.ReadAllText(settingsPath, MaxSettingsBytes);
        }
        catch (FileNotFoundException)
        {
            return DefaultAppId;
        }
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty("appId", out var id)
            && id.ValueKind == JsonValueKind.String
            && !string.IsNullOrWhiteSpace(id.GetString()))
            return id.GetString()!;
        throw new InvalidDataException($"{settingsPath} names no \"appId\"");
    }

    private void Finish(Task<string> read)
    {
        initializing = false;
        if (read.IsCompletedSuccessfully)
        {
            IsInitialized = true;
            AppId = read.Result;
            host.Log.LogInformation("Social SDK initialised (app id {AppId}).", AppId);
        }
        else
        {
            var reason = read.Exception?.InnerException?.Message ?? "cancelled";
            host.Log.LogInformation("Social SDK could not initialise: {Reason}", reason);
        }
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var callback in callbacks) callback?.Invoke(IsInitialized);
    }
}
