using System.Text.Json;
using System.Text.RegularExpressions;

namespace Foamride.Game.Tests.Docs;

/// <summary>
/// Every JSON example in the docs loads with the shipped assets, as a template (one root) or a scene, and an
/// example level (one with a finish) passes the level check: copying an example never gives a load error.
/// </summary>
public partial class DocExamplesTests
{
    private static string Docs => Path.Combine(AppContext.BaseDirectory, "docs");

    public static TheoryData<string, int> Examples
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var file in Directory.GetFiles(Docs, "*.md").Order(StringComparer.Ordinal))
                for (var i = 0; i < Blocks(file).Length; i++) data.Add(Path.GetFileName(file), i);
            return data;
        }
    }

    [Fact]
    public void TheDocs_HoldExamples_InTheSceneFormatAndTheLevelGuide()
    {
        Assert.Equal(2, Blocks(Path.Combine(Docs, "scene-format.md")).Length);
        Assert.Single(Blocks(Path.Combine(Docs, "levels.md")));
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void AJsonExample_Loads_AndAnExampleLevelPassesTheCheck(string doc, int index)
    {
        var text = Blocks(Path.Combine(Docs, doc))[index];
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, $"example-{index}.json");
        File.WriteAllText(file, text);
        using var json = JsonDocument.Parse(text);

        if (json.RootElement.GetProperty("objects").GetArrayLength() == 1)
        {
            var root = GameAssets.Library.ReadTemplateFile(file);
            if (root.GetComponentInChildren<FinishTriggerComponent>(includeInactive: true) is not null)
                Assert.Empty(new LevelCheck(root, ShippedLevels.Fuel).Problems);
        }
        else
        {
            Assert.NotEmpty(GameAssets.Library.ReadObjectsFile(file));
        }
    }

    private static string[] Blocks(string file) =>
        JsonBlock().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToArray();

    [GeneratedRegex(@"```json\n(.*?)\n```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();
}
