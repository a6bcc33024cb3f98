using Foamride.Desktop.Window;
using Foamride.Engine;

namespace Foamride.Desktop;

/// <summary>The desktop layer's entry point: opens the window and runs a host in it.</summary>
public static class DesktopRunner
{
    /// <summary>The exit code for "no display", the same the app uses (2 is a bad command line).</summary>
    public const int NoDisplayExitCode = 3;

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
    /// Opens the window and runs <paramref name="host"/> frame by frame until the window closes, the player
    /// quits from the pause menu, the game asks to quit or <see cref="WindowOptions.Frames"/> frames have run;
    /// saves the screenshot if asked. Returns the exit code: 0, 1 when the screenshot could not be written,
    /// <see cref="NoDisplayExitCode"/> when there is no display (checked here unless a check found one).
    /// </summary>
    public static int Run(Host host, WindowOptions options, PauseMenuHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"foamride: {NoWindowMessage(reason)}");
            return NoDisplayExitCode;
        }
        using var window = new GameWindow(options, host, hooks);
        return window.Run(host);
    }
}
