using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG. Call before EndDrawing: after the swap the back buffer is undefined.</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the picture to <paramref name="path"/> (folders made as needed); false, with a reason, when it could not.</summary>
    public static bool Save(string path, out string error)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot make the folder for {full}: {e.Message}";
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        // ExportImage writes where it is told; TakeScreenshot would drop the folders and write into the working directory.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error = $"could not write {full}";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        error = "";
        return true;
    }
}
