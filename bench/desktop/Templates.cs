/*
 * Loads model templates by name through one AssetLibrary, created at the first Load and shared by
 * later ones, whose folder is found by walking up from the program's own directory.
 */
using Foamride.Engine;
using Foamride.Engine.Data;

namespace Foamride.Desktop.Bench;

/// <summary>The model templates of the repository's assets folder, found from the build output upwards.</summary>
internal static class Templates
{
    private static readonly Lazy<AssetLibrary> Library = new(() => new AssetLibrary(AssetsRoot.Locate(FindAssets()), new TypeRegistry()));

    public static SceneObject Load(string name) => Library.Value.LoadTemplate($"templates/{name}.json");

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // Asking for the templates subfolder skips any other folder that happens to be called
            // assets.
            if (Directory.Exists(Path.Combine(candidate, "templates"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/templates above " + AppContext.BaseDirectory);
    }
}
