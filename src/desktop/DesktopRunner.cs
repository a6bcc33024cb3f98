using Foamride.Desktop.Window;
using Foamride.Engine;

namespace Foamride.Desktop;

/// <summary>The desktop layer's entry point: opens the window and runs a host in it.</summary>
public static class DesktopRunner
{
    /// <summary>
    /// Whether a window can be opened here; when not, <paramref name="reason"/> says why. Must be asked
    /// before <see cref="Run"/>: without a display raylib kills the process instead of failing.
    /// </summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpenWindow(out reason);

    /// <summary>
    /// Opens the window and runs <paramref name="host"/> frame by frame until the window closes, the player
    /// quits from the pause menu, the game asks to quit or <see cref="WindowOptions.Frames"/> frames have run;
    /// saves the screenshot if asked. Returns the exit code: 0, 1 when the screenshot could not be written,
    /// <see cref="NoDisplayExitCode"/> when there is no display.
    /// </summary>
    /// <summary>The exit code for "no display", the same the app uses (2 is a bad command line).</summary>
    public const int NoDisplayExitCode = 3;

    public static int Run(Host host, WindowOptions options, PauseMenuHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"foamride: cannot open a window: {reason}");
            return NoDisplayExitCode;
        }
        using var window = new GameWindow(options, host, hooks);
        return window.Run(host);
    }
}
