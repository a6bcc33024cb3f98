using System.Diagnostics;
using Raylib_cs;

namespace Foamride.Desktop.UI;

/// <summary>
/// The UI's TrueType fonts, found on the system (fontconfig first, then the usual folders), loaded once
/// as a large atlas with bilinear filtering so that every size from 14 to 90 px stays crisp. Without a
/// system font it falls back to raylib's built-in pixel font.
/// <para>
/// Finding the files (a fontconfig process each) and rasterising the atlases take about 30 ms of a cold
/// start and need no window: <see cref="Prepare"/> does both on other threads while the window opens, and
/// only the atlases' upload to the GPU waits for it.
/// </para>
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Atlas glyph size in pixels: text drawn much larger than this turns soft.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] FallbackFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype"];

    private readonly bool ownsRegular, ownsBold;

    /// <summary>Loads the fonts that <paramref name="prepared"/> found and rasterised, or finds and rasterises them now.</summary>
    public FontLibrary(Task<Prepared>? prepared = null)
    {
        var (regular, bold) = (prepared ?? Prepare()).GetAwaiter().GetResult();
        (Regular, ownsRegular, RegularPath) = Upload(regular);
        (Bold, ownsBold, BoldPath) = Upload(bold);
    }

    /// <summary>Both faces found and rasterised, each on a thread of its own; no raylib window needed.</summary>
    public static Task<Prepared> Prepare()
    {
        var regular = Task.Run(() => Rasterise("DejaVu Sans", "DejaVuSans.ttf"));
        var bold = Task.Run(() => Rasterise("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"));
        return Task.WhenAll(regular, bold).ContinueWith(_ => new Prepared(regular.Result, bold.Result), TaskScheduler.Default);
    }

    /// <summary>The rasterised faces, waiting for the window's GPU context.</summary>
    internal readonly record struct Prepared(Face? Regular, Face? Bold);

    /// <summary>A font file's glyphs and their atlas image, as raylib's font loader makes them before the upload.</summary>
    internal sealed record Face(string Path, Font Font, Image Atlas);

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

    /// <summary>
    /// What raylib's LoadFontEx does before it needs the GPU: the glyphs at <see cref="AtlasSize"/> px with
    /// its default padding, packed into one atlas image. Null when no usable file is found.
    /// </summary>
    private static Face? Rasterise(string pattern, string fileName)
    {
        var path = FindFile(pattern, fileName);
        if (path is null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        const int Padding = 4;
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* chars = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasSize, chars, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        var font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        return new Face(path, font, atlas);
    }

    /// <summary>The atlas to a texture on the window's context; the pixel font when there is no face or the upload failed.</summary>
    private static (Font font, bool owned, string? path) Upload(Face? face)
    {
        if (face is null) return (Raylib.GetFontDefault(), false, null);
        var font = face.Font;
        font.Texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        // A font that failed to load measures every text as 0 x 0, so it must not be used.
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false, null);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true, face.Path);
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
