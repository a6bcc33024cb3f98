using Foamride.Desktop.UI;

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
}
