using System.Diagnostics;
using Raylib_cs;

namespace Foamride.Desktop.UI;

/// <summary>
/// The UI's TrueType fonts, found on the system (fontconfig first, then the usual folders), loaded once
/// as a large atlas with bilinear filtering so that every size from 14 to 90 px stays crisp. Without a
/// system font it falls back to raylib's built-in pixel font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Atlas glyph size in pixels: text drawn much larger than this turns soft.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] FallbackFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype"];

    private readonly bool ownsRegular, ownsBold;

    public FontLibrary()
    {
        (Regular, ownsRegular, RegularPath) = Load("DejaVu Sans", "DejaVuSans.ttf");
        (Bold, ownsBold, BoldPath) = Load("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public string? RegularPath { get; }
    public string? BoldPath { get; }

    /// <summary>True when at least one TrueType font was found; false means the built-in pixel font draws everything.</summary>
    public bool HasTrueType => ownsRegular || ownsBold;

    /// <summary>Letter spacing in pixels for a font at a size: none for a TrueType font, a tenth of the size for the pixel font.</summary>
    public float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }

    private static (Font font, bool owned, string? path) Load(string pattern, string fileName)
    {
        var path = FindFile(pattern, fileName);
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            // A font that failed to load measures every text as 0 x 0, so it must not be used.
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true, path);
            }
        }
        return (Raylib.GetFontDefault(), false, null);
    }

    /// <summary>Printable ASCII, Latin-1 and the few signs game texts use.</summary>
    private static int[] Codepoints() =>
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat("€–—‘’“”…×•✓".Select(c => (int)c)).ToArray();

    internal static string? FindFile(string pattern, string fileName)
    {
        try
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (fc is not null)
            {
                var file = fc.StandardOutput.ReadToEnd().Trim();
                fc.WaitForExit(2000);
                // fontconfig answers with its best match even when that is a different family; keep only a real TrueType file.
                if (File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                    && Path.GetFileName(file).StartsWith(Path.GetFileNameWithoutExtension(fileName).Split('-')[0], StringComparison.OrdinalIgnoreCase))
                    return file;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this system: look in the usual folders below.
        }
        foreach (var folder in FallbackFolders)
        {
            if (!Directory.Exists(folder)) continue;
            var found = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories).FirstOrDefault();
            if (found is not null) return found;
        }
        return null;
    }
}
