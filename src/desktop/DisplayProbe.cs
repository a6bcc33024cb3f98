using System.Runtime.InteropServices;

namespace Foamride.Desktop;

/// <summary>
/// Checks for a display before anything touches raylib: its InitWindow kills the process (a segfault,
/// not an error) when there is no X server to talk to.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // raylib's desktop build talks X11 only; under Wayland it needs XWayland's DISPLAY.
            reason = string.IsNullOrEmpty(wayland)
                ? "no display: the DISPLAY environment variable is not set"
                : "no X display: DISPLAY is not set (the window needs X11 or XWayland)";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open the X display '{display}'";
                return false;
            }
            XCloseDisplay(handle);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
