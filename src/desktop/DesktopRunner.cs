using Foamride.Desktop.Audio;
using Foamride.Desktop.UI;
using Foamride.Desktop.Window;
using Foamride.Engine;
using Foamride.Engine.Platform;

namespace Foamride.Desktop;

/// <summary>The desktop layer's entry point: opens the window and runs a host in it.</summary>
public static class DesktopRunner
{
    /// <summary>The exit code for "no display", the same the app uses (2 is a bad command line).</summary>
    public const int NoDisplayExitCode = 3;

    private static Ahead? ahead;

    /// <summary>Set once a probe has found a display: the process keeps it, so the window need not ask again.</summary>
    private static bool displayFound;

    /// <summary>
    /// Whether a window can be opened here; when not, <paramref name="reason"/> says why. Asked before anything
    /// else is set up: without a display raylib kills the process instead of failing. A yes is kept, and
    /// <see cref="Run"/> does not probe the display again after it.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (displayFound) return true;
        displayFound = DisplayProbe.CanOpenWindow(out reason);
        return displayFound;
    }

    /// <summary>The one line that says no window can be opened, and why.</summary>
    public static string NoWindowMessage(string reason) => $"cannot open a window: {reason}";

    /// <summary>
    /// Starts on other threads what the window will need but needs no window itself: finding and rasterising
    /// the fonts. Call it once the window is known to open; <see cref="Run"/> takes the result, or does the
    /// work itself. (The sound device opens in <see cref="Run"/>, once the game's log is there to report a
    /// missing device.)
    /// </summary>
    public static void Prepare()
    {
        ahead ??= new Ahead(FontLibrary.Prepare());
    }

    /// <summary>
    /// Opens the window and runs <paramref name="host"/> frame by frame until the window closes, the player
    /// quits from the pause menu, the game asks to quit or <see cref="WindowOptions.Frames"/> frames have run;
    /// saves the screenshot if asked. Returns the exit code: 0, 1 when the screenshot could not be written,
    /// <see cref="NoDisplayExitCode"/> when there is no display (checked here unless a check found one).
    /// </summary>
    /// <param name="loadScene">The scene's first load, when the caller has not done it: it runs on another
    /// thread while the window opens (each about 80 ms of a cold start) and the first frame waits for it; its
    /// failure (bad game data) closes the window and is thrown here.</param>
    public static int Run(Host host, WindowOptions options, PauseMenuHooks? hooks = null, Action? loadScene = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"foamride: {NoWindowMessage(reason)}");
            return NoDisplayExitCode;
        }
        var fonts = ahead?.Fonts;
        ahead = null;
        // Read here, before the load starts: the load may write the same settings store (repairs, the player's
        // data), which is not safe across threads, and the window touches the store again only in its loop.
        var playerOptions = PlayerOptions.Load(host.Settings, host.Log);
        // Routed first, so the audio library's account of a missing device goes to the log file.
        NativeLog.RouteTo(host.LoggerFactory);
        // About 30 ms, and up to 80 ms more without a device; it says so in one line of the game's log.
        var speakers = Task.Run(() => SpeakerOutput.Open(host.Log));
        var loading = loadScene is null ? null : Task.Run(loadScene);
        try
        {
            using var window = new GameWindow(options, host, playerOptions, speakers, hooks, fonts);
            loading?.GetAwaiter().GetResult();
            return window.Run(host);
        }
        finally
        {
            // The load never outlives the run; when something else already failed, that failure is the one told.
            try
            {
                loading?.Wait();
            }
            catch (AggregateException)
            {
            }
        }
    }

    private sealed record Ahead(Task<FontLibrary.Prepared> Fonts);
}
