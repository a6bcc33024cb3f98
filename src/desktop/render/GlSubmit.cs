using System.Runtime.InteropServices;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>
/// Hands the GL what the frame has drawn so far, to work on while the frame goes on. A software GL's
/// rasteriser threads otherwise start only at the swap, after the CPU has set up every triangle of the
/// frame; submitted after the opaque world, they fill it while the see-through layers are still being set up
/// (about 0.8 ms of a 7.5 ms frame at 1080 x 1920 under llvmpipe). On a GPU it only sends the work sooner.
/// </summary>
internal static partial class GlSubmit
{
    private static bool unavailable;

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Where the GL library has another name the work simply goes at the swap, as before.
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
