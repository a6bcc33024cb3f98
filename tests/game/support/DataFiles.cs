namespace Foamride.Game.Tests.Support;

/// <summary>A temporary assets folder for data files written by a test, read with the game's classes.</summary>
public sealed class DataFiles : IDisposable
{
    private readonly TempFolder folder = new();

    public string Root => folder.Path;

    /// <summary>Writes <paramref name="text"/> (single quotes stand for double ones) at an asset path.</summary>
    public DataFiles Write(string assetPath, string text)
    {
        var file = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text.Replace('\'', '"'));
        return this;
    }

    public AssetLibrary Library() => new(AssetsRoot.Locate(Root), new TypeRegistry(typeof(Bootstrap).Assembly, typeof(LevelLoadingSystem).Assembly));

    public void Dispose() => folder.Dispose();
}
