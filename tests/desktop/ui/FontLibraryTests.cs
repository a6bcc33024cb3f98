using Foamride.Desktop.UI;
using Raylib_cs;

namespace Foamride.Desktop.Tests.UI;

public class FontLibraryTests
{
    /// <summary>The window's text needs DejaVu Sans (Debian: fonts-dejavu-core); CI installs it.</summary>
    [Theory]
    [InlineData("DejaVu Sans", "DejaVuSans.ttf")]
    [InlineData("DejaVu Sans:bold", "DejaVuSans-Bold.ttf")]
    public void SystemFont_IsFound(string pattern, string file)
    {
        var path = FontLibrary.FindFile(pattern, file);
        Assert.NotNull(path);
        Assert.Equal(file, Path.GetFileName(path));
        Assert.True(File.Exists(path));
    }

    /// <summary>fontconfig answers any family with its nearest match; that must not pass for the font asked for.</summary>
    [Fact]
    public void MissingFont_IsNotFound_EvenThoughFontconfigOffersAnother()
    {
        Assert.Null(FontLibrary.FindFile("No Such Family Anywhere", "NoSuchFamily.ttf"));
    }

    /// <summary>
    /// Both faces are found and rasterised on other threads, with no window: every glyph asked for, packed in
    /// an atlas of the glyph size or more, each glyph's place inside it.
    /// </summary>
    [Fact]
    public async Task BothFaces_AreRasterisedAhead_WithoutAWindow()
    {
        var prepared = await FontLibrary.Prepare();
        CheckAndFree(prepared.Regular, "DejaVuSans.ttf");
        CheckAndFree(prepared.Bold, "DejaVuSans-Bold.ttf");
    }

    private static unsafe void CheckAndFree(FontLibrary.Face? face, string file)
    {
        Assert.NotNull(face);
        Assert.Equal(file, Path.GetFileName(face.Path));
        var font = face.Font;
        Assert.Equal(FontLibrary.AtlasSize, font.BaseSize);
        Assert.True(font.GlyphCount > 190, $"{font.GlyphCount} glyphs");
        Assert.True(face.Atlas.Width >= FontLibrary.AtlasSize && face.Atlas.Height >= FontLibrary.AtlasSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= face.Atlas.Width && r.Y + r.Height <= face.Atlas.Height, $"glyph {i} outside the atlas");
        }
        // 'A' is in its place in the glyph table, rasterised at the atlas size.
        var a = font.Glyphs['A' - 32];
        Assert.Equal('A', a.Value);
        Assert.True(a.Image.Width > 10 && a.Image.Height > 10);
        Raylib.UnloadImage(face.Atlas);
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }
}
