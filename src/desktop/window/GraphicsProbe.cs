using System.Runtime.InteropServices;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// Opens the game window with multisampling only where it pays: on a GPU. In software (Mesa's llvmpipe, as
/// under a virtual X server) 4x MSAA costs more than the whole world pass (measured at 540 x 960: 85 fps
/// without, 52 fps with). The window first opens hidden without it; if GL turns out to run on a GPU it is
/// opened again with it. FOAMRIDE_MSAA=1 or 0 overrides the choice.
/// </summary>
internal static partial class GraphicsProbe
{
    private const int GlRenderer = 0x1F01;

    public static void OpenWindow(int width, int height, string title)
    {
        var wanted = Environment.GetEnvironmentVariable("FOAMRIDE_MSAA") switch { "1" => true, "0" => false, _ => (bool?)null };
        var flags = ConfigFlags.ResizableWindow;
        if (wanted == true)
        {
            Open(width, height, title, flags | ConfigFlags.Msaa4xHint);
            return;
        }
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (wanted is null && Raylib.IsWindowReady() && !IsSoftware(RendererName()))
        {
            // Reopening costs a second connection to the X server: only on a GPU, where it buys smooth edges.
            Raylib.CloseWindow();
            Open(width, height, title, flags | ConfigFlags.Msaa4xHint);
            return;
        }
        // raylib ORs config flags into its state and never clears them: show the window now.
        if (Raylib.IsWindowReady()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Software renderers by the names Mesa gives them.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is null
        || renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    private static void Open(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The GL renderer's name from the current context; null when it cannot be read.</summary>
    private static string? RendererName()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);
}
