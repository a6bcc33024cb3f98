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
    /// <summary>
    /// Triangles still to be set up after a submission for it to pay: each pass through the rasteriser costs
    /// about 0.15 ms (measured on level 8, whose 66 see-through triangles made the frame that much slower),
    /// and the CPU sets up a triangle in 0.1 to 0.2 µs.
    /// </summary>
    public const int WorthTriangles = 2000;

    private static bool unavailable;

    /// <summary>Whether submitting now, with this many triangles still to set up this frame, gains more than it costs.</summary>
    public static bool PaysBefore(int trianglesToCome) => trianglesToCome >= WorthTriangles;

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
