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

    /// <summary>Assemblies whose classes the scene files may name.</summary>
    private static readonly string[] GameAssemblies = ["Foamride.Engine", "Foamride.Records", "Foamride.Framework", "Foamride.Game"];

    public static int Run(LaunchOptions options)
    {
        // Checked first: without a display the native window library ends the process instead of failing.
        if (!options.Headless && !DesktopRunner.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"Cannot open a window: {reason}. Use --headless to run without one.");
            return NoDisplay;
        }
        // The fonts and the sound device get ready on other threads while the game data loads.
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
        try
        {
            var host = new Host(new HostOptions
            {
                Seed = options.Seed,
                Clock = options.Headless ? new VirtualClock(TimeProvider.System.GetUtcNow()) : TimeProvider.System,
                LoggerFactory = loggerFactory,
                Settings = new FileSettingsStore(Path.Combine(dataDir, SettingsFileName), log),
            });
            host.Analytics = AnalyticsStandIn.InDataFolder(dataDir, host.Log, host.Clock);
            host.Social = SocialSdkStandIn.InDataFolder(host, dataDir);
            var types = new TypeRegistry(GameAssemblies.Select(name => Assembly.Load(new AssemblyName(name))).ToArray());
            host.UseSceneData(new AssetLibrary(AssetsRoot.Locate(), types));
            if (options.InputScript is { } script)
            {
                try
                {
                    host.Input.Source = ScriptedPointer.Load(script, host);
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
            log.LogInformation("Foamride starting; data folder {DataFolder}", dataDir);
            var exitCode = 0;
            if (options.Headless)
            {
                host.LoadSceneNow(0);
                HeadlessRunner.Run(host, options.Frames);
            }
            else
            {
                // The scene loads on another thread while the window opens (each about 80 ms of a cold start);
                // neither needs the other before the first frame, and bad data still ends the run with its message.
                var loading = Task.Run(() => host.LoadSceneNow(0));
                exitCode = DesktopRunner.Run(host, new WindowOptions(options.Width, options.Height, options.Fullscreen,
                    options.Mute, options.Screenshot, options.Frames, options.Bench), loading);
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
