namespace Foamride.Engine.Data;

/// <summary>The scenes of the build, by build index, read from scene files through an <see cref="AssetLibrary"/>.</summary>
public sealed class SceneRegistry : ISceneSource
{
    /// <summary>Build index 0: the one game scene.</summary>
    public const string GameScene = "scenes/game.scene.json";

    private readonly AssetLibrary library;
    private readonly string[] paths;

    /// <param name="scenePaths">Asset paths of the scenes in build order; the game scene alone by default.</param>
    public SceneRegistry(AssetLibrary library, IReadOnlyList<string>? scenePaths = null)
    {
        this.library = library;
        paths = scenePaths?.ToArray() ?? [GameScene];
    }

    public IReadOnlyList<string> Paths => paths;
    public int Count => paths.Length;

    public SceneContent Load(int buildIndex)
    {
        var path = paths[buildIndex];
        return new SceneContent(NameOf(path), library.ReadObjects(path));
    }

    /// <summary>"scenes/game.scene.json" is the scene "game".</summary>
    private static string NameOf(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        foreach (var suffix in new[] { ".scene.json", ".json" })
            if (name.EndsWith(suffix, StringComparison.Ordinal)) return name[..^suffix.Length];
        return name;
    }
}
