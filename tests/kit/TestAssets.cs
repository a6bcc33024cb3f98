using Foamride.Engine.Data;

namespace Foamride.TestKit;

/// <summary>Finds the asset folders tests read: the shipped assets and fixture folders copied beside the tests.</summary>
public static class TestAssets
{
    /// <summary>
    /// The shipped assets: the copy beside the test assembly when the test project copies them, else the
    /// repository's own <c>assets/</c> folder above it.
    /// </summary>
    public static string Shipped
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, AssetsRoot.FolderName);
            return AssetsRoot.Locate(Directory.Exists(beside) ? beside : Repository);
        }
    }

    /// <summary>The repository's <c>assets/</c> folder, found by walking up from the test assembly.</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, AssetsRoot.FolderName);
                if (Directory.Exists(Path.Combine(candidate, "templates"))) return AssetsRoot.Locate(candidate);
            }
            throw new DirectoryNotFoundException("no assets/templates above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A folder the test project copies beside its assembly (fixtures), as an assets root.</summary>
    public static string Beside(params string[] relative) =>
        AssetsRoot.Locate(Path.Combine([AppContext.BaseDirectory, .. relative]));
}
