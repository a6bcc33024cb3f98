using System.Reflection;
using Foamride.Desktop;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Input;
using Foamride.Engine.Platform;
using Foamride.Engine.UI;
using Foamride.Game;
using Microsoft.Extensions.Logging;

namespace Foamride.App;

/// <summary>Builds the host for one run from the options and runs it headless or in the window.</summary>
public static class GameLauncher
{
    public const int DataError = 1;
    public const int NoDisplay = DesktopRunner.NoDisplayExitCode;
    public const string SettingsFileName = "settings.json";

    /// <summary>What a second copy of the game on a data folder in use says, in the log and in its window's title.</summary>
    public const string SecondCopyNotice = "Another copy of Foamride is running on this data folder";

    /// <summary>Assemblies whose classes the scene files may name.</summary>
    private static readonly string[] GameAssemblies = ["Foamride.Engine", "Foamride.Records", "Foamride.Framework", "Foamride.Game"];

    public static int Run(LaunchOptions options)
    {
        // Checked first: without a display the native window library ends the process instead of failing.
        if (!options.Headless && !DesktopRunner.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"foamride: {DesktopRunner.NoWindowMessage(reason)}. Use --headless to run without one.");
            return NoDisplay;
        }
        // The fonts get ready on other threads while the game data loads.
        if (!options.Headless) DesktopRunner.Prepare();
        var dataDir = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder named on the command line that cannot be one is a mistake in the command. The default
            // folder that cannot be made still lets the game run: the log goes to the console only and progress
            // is kept in memory, and each says so once.
            if (options.DataDir is not null)
            {
                Console.Error.WriteLine($"Cannot use the data folder '{dataDir}': {e.Message}");
                return DataError;
            }
        }
        using var loggerFactory = GameLogging.Create(dataDir);
        var log = loggerFactory.CreateLogger("Foamride");
        // Held for the whole run: a second copy on the same folder must not save over the first one's progress.
        var secondCopy = DataFolderLock.TryTake(dataDir, out var folderLock) == DataFolderLock.Outcome.InUse;
        using var _ = folderLock;
        if (secondCopy) log.LogWarning("{Notice}: {DataFolder}. This copy keeps progress in memory only; what it wins is not saved.", SecondCopyNotice, dataDir);
        try
        {
            // A level file played on its own keeps everything it would store in memory: the player's progress,
            // options and reports stay as they were.
            var alone = options.LevelFile is not null;
            var host = new Host(new HostOptions
            {
                Seed = options.Seed,
                Clock = options.Headless ? new VirtualClock(TimeProvider.System.GetUtcNow()) : TimeProvider.System,
                LoggerFactory = loggerFactory,
                Settings = alone ? new MemorySettingsStore() : new FileSettingsStore(Path.Combine(dataDir, SettingsFileName), log, readOnly: secondCopy),
            });
            if (!alone)
            {
                host.Analytics = AnalyticsStandIn.InDataFolder(dataDir, host.Log, host.Clock);
                host.Social = SocialSdkStandIn.InDataFolder(host, dataDir);
            }
            var assets = OpenAssets();
            host.UseSceneData(assets);
            if (options.LevelFile is { } levelFile)
            {
                var source = new LevelFileSource(host, assets, levelFile, watch: !options.Headless);
                source.StartProgressIn(host.Settings);
                host.AddFrameService(source);
                log.LogInformation("Playing the level file {File} as level {Number}", Path.GetFullPath(levelFile), source.Number);
            }
            if (options.InputScript is { } script)
            {
                try
                {
                    var scripted = ScriptedPointer.Load(script, host);
                    host.Input.Source = scripted;
                    host.Keys.Source = scripted;
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    return Fail(log, $"Input script '{Path.GetFullPath(script)}' does not exist.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Fail(log, $"Cannot read the input script: {e.Message}");
                }
            }
            if (options.Autoplay) host.Input.Source = new AutoPlayer(host);
            if (options.Level is { } level && ReplayRules.RequestReplay(host, level) is { } refusal)
            {
                // A level that is not open is a mistake in the command, told before any window opens.
                Console.Error.WriteLine(refusal);
                return AppCommandLine.UsageError;
            }
            log.LogInformation("Foamride starting; data folder {DataFolder}", dataDir);
            var exitCode = 0;
            if (options.Headless)
            {
                host.LoadSceneNow(0);
                HeadlessRunner.Run(host, options.Frames);
            }
            else
            {
                // The window loads the scene on another thread while it opens.
                exitCode = DesktopRunner.Run(host, new WindowOptions(options.Width, options.Height, options.Fullscreen,
                    options.Mute, options.Screenshot, options.Frames, options.Bench, secondCopy ? SecondCopyNotice + ": progress is not saved" : null),
                    RestartHooks(host), () => host.LoadSceneNow(0));
            }
            if (options.UiDump is { } dump && !TryWriteUiDump(host, dump, log)) return DataError;
            return exitCode;
        }
        catch (Exception e) when (e is SceneDataException or ScriptFormatException)
        {
            // One line that names the file, where in it, and what was expected; no stack trace for bad data.
            return Fail(log, $"Cannot load game data: {e.Message}");
        }
    }

    /// <summary>The shipped assets beside the executable, read with every class the game's files may name.</summary>
    public static AssetLibrary OpenAssets() =>
        new(AssetsRoot.Locate(), new TypeRegistry(GameAssemblies.Select(name => Assembly.Load(new AssemblyName(name))).ToArray()));

    /// <summary>
    /// The pause menu's "Restart level" (the same restart as the R key, while a race is on) and its "Show the
    /// ghost" (the same switch as the G key).
    /// </summary>
    private static PauseMenuHooks RestartHooks(Host host) =>
        new(() => RaceKeysSystem.Of(host)?.CanRestart == true, () => RaceKeysSystem.Of(host)?.RestartLevel(),
            () => GhostStore.For(host).Shown, () => GhostStore.For(host).Toggle());

    private static bool TryWriteUiDump(Host host, string path, ILogger log)
    {
        try
        {
            UiDump.Write(host, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(log, $"Cannot write the UI dump to '{Path.GetFullPath(path)}': {e.Message}");
            return false;
        }
    }

    private static int Fail(ILogger log, string message)
    {
        log.LogError("{Message}", message);
        return DataError;
    }
}
