using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// Gives the window the game's icon (the window manager's icon property), from the PNG shipped beside the
/// executable. A missing or unreadable file leaves the window without one and says so in the log.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Beside the executable; the packaging folder's 64-pixel icon, copied there by the build.</summary>
    public static string PathBesideTheGame => Path.Combine(AppContext.BaseDirectory, "icons", "foamride-64.png");

    public static void Set(ILogger log)
    {
        var path = PathBesideTheGame;
        if (!File.Exists(path))
        {
            log.LogWarning("No window icon: {Path} is missing.", path);
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                log.LogWarning("No window icon: {Path} cannot be read as a PNG.", path);
                return;
            }
            // The window system wants 32-bit RGBA pixels.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
