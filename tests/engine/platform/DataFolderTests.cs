/*
 * Checks the order in which DataFolder.Resolve picks a folder, using a dictionary lookup instead
 * of the process environment.
 */
using Foamride.Engine.Platform;

namespace Foamride.Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// An override is returned as given, without "foamride" appended; an empty or relative
    /// XDG_DATA_HOME counts as unset and falls through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/data", "/home/ann", "/tmp/mine")]
    [InlineData(null, "/data", "/home/ann", "/data/foamride")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/foamride")]
    [InlineData(null, "relative/data", "/home/ann", "/home/ann/.local/share/foamride")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/foamride")]
    public void Resolve_PrefersOverrideThenAbsoluteXdgDataHomeThenHome(string? overridePath, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(overridePath, name => environment.GetValueOrDefault(name)));
    }
}
