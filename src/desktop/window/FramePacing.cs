using Foamride.Engine.Platform;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// Keeps the window's pacing in step with what the game sets on the display. A vsync count n waits for
/// every n-th refresh; because some drivers (and virtual X servers) ignore the swap interval, the frame
/// rate is also capped at refresh ÷ n. With vsync off the game's target frame rate applies (0: unlimited).
/// </summary>
internal sealed class FramePacing
{
    private int appliedVSync = int.MinValue;
    private int appliedTarget = int.MinValue;

    public bool Unthrottled { get; init; }

    /// <summary>The cap now in force, in frames per second; 0 means none.</summary>
    public int FrameRateCap { get; private set; }

    public void Apply(Display display)
    {
        var vsync = Unthrottled ? 0 : Math.Max(0, display.VSyncCount);
        var target = Unthrottled ? 0 : display.TargetFrameRate;
        if (vsync == appliedVSync && target == appliedTarget) return;
        appliedVSync = vsync;
        appliedTarget = target;
        if (vsync > 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            FrameRateCap = Math.Max(1, (refresh > 0 ? refresh : 60) / vsync);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            FrameRateCap = Math.Max(0, target);
        }
        Raylib.SetTargetFPS(FrameRateCap);
    }
}
