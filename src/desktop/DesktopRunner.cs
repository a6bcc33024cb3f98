using Foamride.Desktop.Audio;
using Foamride.Desktop.Ui;
using Foamride.Desktop.Window;
using Foamride.Engine;

namespace Foamride.Desktop;

/// <summary>The desktop layer's entry point: opens the window and runs a host in it.</summary>
public static class DesktopRunner
{
    /// <summary>The exit code for "no display", the same the app uses (2 is a bad command line).</summary>
    public const int NoDisplayExitCode = 3;

    private static Ahead? ahead;

    /// <summary>
    /// Whether a window can be opened here; when not, <paramref name="reason"/> says why. Must be asked
    /// before <see cref="Run"/>: without a display raylib kills the process instead of failing.
    /// </summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpenWindow(out reason);

    /// <summary>
    /// Starts on other threads what the window will need but needs no window itself: finding and rasterising
    /// the fonts, and opening the sound device (about 30 ms, and up to 80 ms more without a device). Call it
    /// once the window is known to open; <see cref="Run"/> takes the results, or does the work itself.
    /// </summary>
    public static void Prepare()
    {
        ahead ??= new Ahead(FontLibrary.Prepare(), Task.Run(SpeakerOutput.Open));
    }

    /// <summary>
    /// Opens the window and runs <paramref name="host"/> frame by frame until the window closes, the player
    /// confirms quitting with Esc, the game asks to quit or <see cref="WindowOptions.Frames"/> frames have run;
    /// saves the screenshot if asked. Returns the exit code: 0, 1 when the screenshot could not be written,
    /// <see cref="NoDisplayExitCode"/> when there is no display.
    /// </summary>
    /// <param name="loading">The scene's load, when it runs on another thread while the window opens: the first
    /// frame waits for it, and its failure (bad game data) closes the window and is thrown here.</param>
    public static int Run(Host host, WindowOptions options, Task? loading = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"foamride: cannot open a window: {reason}");
            loading?.GetAwaiter().GetResult();
            return NoDisplayExitCode;
        }
        var prepared = ahead;
        ahead = null;
        using var window = new GameWindow(options, host.Log, prepared?.Fonts, prepared?.Sound);
        loading?.GetAwaiter().GetResult();
        return window.Run(host);
    }

    private sealed record Ahead(Task<FontLibrary.Prepared> Fonts, Task<ISoundOutput> Sound);
}
