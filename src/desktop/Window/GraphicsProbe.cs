using System.Runtime.InteropServices;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// Finds out, before the real window opens, whether OpenGL runs on a GPU or in software (Mesa's llvmpipe,
/// as under a virtual X server). Multisampling is only asked for on a GPU: in software 4x MSAA costs more
/// than the whole world pass (measured at 540 x 960: 85 fps without, 52 fps with).
/// FOAMRIDE_MSAA=1 or 0 overrides the choice. raylib ORs config flags into its state and never clears them,
/// so the window opened after the probe must show itself again.
/// </summary>
internal static partial class GraphicsProbe
{
    private const int GlRenderer = 0x1F01;

    public static bool WantsMultisampling()
    {
        switch (Environment.GetEnvironmentVariable("FOAMRIDE_MSAA"))
        {
            case "1": return true;
            case "0": return false;
        }
        return !IsSoftware(RendererName());
    }

    /// <summary>Software renderers by the names Mesa gives them.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is null
        || renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>The GL renderer's name, read from a hidden one-pixel window; null when it cannot be read.</summary>
    private static string? RendererName()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, "");
        try
        {
            if (!Raylib.IsWindowReady()) return null;
            return Marshal.PtrToStringUTF8(glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);
}
