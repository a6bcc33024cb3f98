/*
 * Breaks one field of one component in a copy of the shipped game scene and checks that loading it
 * throws SceneDataException. The constructor copies the assets to a temporary folder, the test
 * edits the scene there, and Dispose deletes the folder. ComponentsOf supplies both the component
 * to edit and the JSON path the error must report.
 */
using System.Text.Json.Nodes;

namespace Foamride.Game.Tests.Shipped;

/// <summary>A game scene the framework cannot run (states or screens that clash, a bad pool folder) is refused as bad data when it loads.</summary>
public sealed class SceneDataRulesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("foamride-scene-rules-").FullName;

    /// <summary>
    /// xUnit constructs the class anew for each theory row, so one row's edit never reaches
    /// another.
    /// </summary>
    public SceneDataRulesTests()
    {
        foreach (var file in Directory.GetFiles(TestAssets.Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(TestAssets.Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string, int, string, string, string> Broken => new()
    {
        // component class, which one of them (file order), field to set ("-" removes it), value, expected part
        { "GameStateSetuper", 1, "type", "Load", "a type that no other GameStateSetuper in the scene has" },
        { "GameStateSetuper", 2, "type", "-", "the required field type of GameStateSetuper" },
        { "LoseUIScreen", 0, "type", "Game", "a type that no other UIScreen in the scene has" },
        { "PoolInstaller", 0, "loadingPath", "../x", "the name of a folder in assets/resources/" },
        { "PoolInstaller", 0, "loadingPath", "Pools", "the name of a folder in assets/resources/" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenScene_IsRefused_NamingTheSceneFileAndTheField(string className, int index, string field, string value, string expected)
    {
        var scene = Path.Combine(root, SceneRegistry.GameScene);
        // JsonNode.Parse throws on comments by default, so they are skipped here.
        var document = JsonNode.Parse(File.ReadAllText(scene), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The index counts from zero among components of that class: 1 picks the second. ElementAt
        // throws when the scene has fewer.
        var (path, component) = ComponentsOf(document, "$")
            .Where(c => (string?)c.Component["class"] == className).ElementAt(index);
        var fields = component["fields"]!.AsObject();
        if (value == "-") fields.Remove(field);
        else fields[field] = value;
        File.WriteAllText(scene, document.ToJsonString());
        var host = TestHost.Create();
        host.UseSceneData(new AssetLibrary(root, GameAssets.Types));

        var error = Assert.Throws<SceneDataException>(() => host.LoadSceneNow(0));

        Assert.Equal(SceneRegistry.GameScene, error.File);
        // A removed field has no path of its own, so the error must point at the enclosing fields
        // object.
        Assert.Equal(value == "-" ? $"{path}.fields" : $"{path}.fields.{field}", error.JsonPath);
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks depth first in file order, yielding a component before anything nested in it. Paths
    /// grow on the way down: from "$", key "objects" and item 0 give "$.objects[0]".
    /// </summary>
    private static IEnumerable<(string Path, JsonObject Component)> ComponentsOf(JsonNode node, string path)
    {
        if (node is JsonObject obj)
        {
            if (obj["class"] is not null && obj["fields"] is not null) yield return (path, obj);
            foreach (var (key, child) in obj)
                if (child is not null)
                    foreach (var found in ComponentsOf(child, $"{path}.{key}")) yield return found;
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
                if (array[i] is { } item)
                    foreach (var found in ComponentsOf(item, $"{path}[{i}]")) yield return found;
        }
    }
}
