namespace Foamride.Engine.Data;

public static class HostSceneData
{
    /// <summary>
    /// Makes <paramref name="host"/> read its scenes and resource folders from <paramref name="library"/>:
    /// build index 0 is <see cref="SceneRegistry.GameScene"/> unless <paramref name="scenePaths"/> says otherwise.
    /// </summary>
    public static Host UseSceneData(this Host host, AssetLibrary library, IReadOnlyList<string>? scenePaths = null)
    {
        host.Scenes = new SceneRegistry(library, scenePaths);
        host.Resources = library;
        return host;
    }
}
