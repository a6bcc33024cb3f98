using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// The window's size as the player gets it: an asked size that does not fit the screen shrinks (keeping its
/// shape, with a margin) and the game says which size it used; the log names the size the window really has
/// once it has settled, at the start and after every change (F11, a resize).
/// </summary>
internal sealed class WindowSize(ILogger log)
{
    /// <summary>Frames a new size must hold before it is logged: a window being dragged larger is not logged at every step.</summary>
    public const int SettleFrames = 20;

    private Vector2 logged = new(-1, -1);
    private Vector2 seen = new(-1, -1);
    private int steady;

    /// <summary>The size to use for an asked size on a monitor of the given size: the asked one when it fits.</summary>
    public static (int Width, int Height) Fitting(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        var k = MathF.Min(monitorWidth * 0.92f / width, monitorHeight * 0.92f / height);
        return (Math.Max(120, (int)(width * k)), Math.Max(160, (int)(height * k)));
    }

    /// <summary>Shrinks a window opened at the asked size that is bigger than its monitor, and says so.</summary>
    public static void FitToMonitor(int width, int height, ILogger log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (nw, nh) = Fitting(width, height, mw, mh);
        if ((nw, nh) == (width, height)) return;
        log.LogWarning("The window size asked for, {Width} x {Height}, does not fit the screen ({ScreenWidth} x {ScreenHeight}): using {UsedWidth} x {UsedHeight}.",
            width, height, mw, mh, nw, nh);
        Raylib.SetWindowSize(nw, nh);
        Raylib.SetWindowPosition((mw - nw) / 2, (mh - nh) / 2);
    }

    /// <summary>Once a frame, after the frame is drawn (the window's events have been read).</summary>
    public void Update(Vector2 screen)
    {
        if (screen != seen)
        {
            seen = screen;
            steady = 0;
        }
        if (seen == logged || ++steady < SettleFrames && logged.X >= 0) return;
        logged = seen;
        log.LogInformation("The window is {Width} x {Height}.", (int)seen.X, (int)seen.Y);
    }
}
