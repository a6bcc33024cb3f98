namespace Foamride.Game.Tests.Support;

/// <summary>The shipped assets (copied next to the tests), read with the game's classes.</summary>
internal static class GameAssets
{
    private static readonly Lazy<AssetLibrary> Shared = new(() => Open(TestAssets.Shipped));

    public static AssetLibrary Library => Shared.Value;

    /// <summary>Every class the shipped files may name: the engine's, the records', the framework's and the game's.</summary>
    public static TypeRegistry Types => new(typeof(ObjectDestructSystem).Assembly, typeof(Bootstrap).Assembly, typeof(Chair).Assembly);

    private static AssetLibrary Open(string root) => new(root, Types);

    /// <summary>Copies every shipped asset file into <paramref name="folder"/>, for a test that plays a changed copy.</summary>
    public static void CopyShippedTo(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(TestAssets.Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(TestAssets.Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A fresh copy of a shipped template, detached, for a scene built in code.</summary>
    public static SceneObject Copy(string template) => TemplateCopier.Copy(Library.LoadTemplate(template));
}
