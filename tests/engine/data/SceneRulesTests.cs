/*
 * Checks the rules that component classes put on scene data, from both sides: scenes that break
 * one rule and must be refused, and one scene that comes close to the limits and must load. The
 * cases are put together from JSON snippets by Obj, Keyed and Folder, written below a temporary
 * assets root and read by ReadObjects. The constructor prepares the folder and the keyed template
 * that some cases rely on, so a change there alters what they prove. For a refusal, the file, the
 * exact JSON path and parts of both message halves are compared.
 */
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>Rules classes declare on their data: required fields, keys unique in a scene, one of each subclass, resource folders.</summary>
public sealed class SceneRulesTests : IDisposable
{
    private const string Scene = "scenes/case.scene.json";
    private readonly string root = Directory.CreateTempSubdirectory("foamride-rules-").FullName;

    public SceneRulesTests()
    {
        // Pooling is the one resource folder that exists: the loading test names it, while the
        // refused "Pools" differs from it just enough to be missing.
        Directory.CreateDirectory(Path.Combine(root, "resources", "Pooling"));
        // The keyed component sits on a child, so placing this template twice repeats the key
        // Third below the root of each copy.
        Write("templates/keyed.json", "{ 'objects': [ { 'name': 'K', 'children': [ { 'name': 'In', 'components': [ " + Keyed("Third") + " ] } ] } ] }");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The path shows how narrowly an error is placed. A repeated key points at the field, a second
    /// SpecialKeyedFixture at the component even though its key differs, and a missing field at the
    /// nearest JSON that exists: the component when it has no fields object, otherwise that object.
    /// In the list cases the other list is empty and is not reported, so a required list may have
    /// no entries.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        // objects of the scene, JSON path, part of "expected", part of "found"
        { Obj("A", Keyed("First")) + ", " + Obj("B", Keyed("First")), "$.objects[1].components[0].fields.key",
            "a key that no other KeyedFixture in the scene has", "\"First\", as at $.objects[0].components[0] too" },
        // A subclass shares its base's keys.
        { Obj("A", Keyed("Second")) + ", " + Obj("B", Keyed("Second", "SpecialKeyedFixture")), "$.objects[1].components[0].fields.key",
            "a key that no other KeyedFixture", "\"Second\"" },
        { Obj("A", Keyed("First", "SpecialKeyedFixture")) + ", " + Obj("B", Keyed("Second", "SpecialKeyedFixture")), "$.objects[1].components[0]",
            "one SpecialKeyedFixture in the scene (each kind of KeyedFixture once)", "another at $.objects[0].components[0]" },
        { Obj("A", "{ 'class': 'KeyedFixture' }"), "$.objects[0].components[0]", "the required field key of KeyedFixture", "no fields" },
        { Obj("A", "{ 'class': 'KeyedFixture', 'fields': { 'Weight': 1 } }"), "$.objects[0].components[0].fields", "the required field key", "none" },
        { Obj("A", "{ 'class': 'FolderFixture', 'fields': { 'Part': {} } }"), "$.objects[0].components[0].fields.Part", "the required field Name of RequiringPart", "none" },
        // A required list has an entry in every place, as the required field itself must be set.
        { Obj("A", "{ 'class': 'ListingFixture', 'fields': { 'Items': [ { 'ref': 'A' }, null ], 'Names': [] } }"),
            "$.objects[0].components[0].fields.Items[1]", "an entry in every place of the required list Items", "null" },
        { Obj("A", "{ 'class': 'ListingFixture', 'fields': { 'Items': [], 'Names': [ null, 'b' ] } }"),
            "$.objects[0].components[0].fields.Names[0]", "an entry in every place of the required list Names", "null" },
        // Copies of a placed template count as the placement's.
        { "{ 'place': 'templates/keyed.json' }, { 'place': 'templates/keyed.json', 'name': 'K2' }", "$.objects[1]",
            "a key that no other KeyedFixture", "\"Third\", as at $.objects[0] too" },
        { Obj("A", Folder("'../x'")), "$.objects[0].components[0].fields.Folder", "the name of a folder in assets/resources/", "\"../x\"" },
        { Obj("A", Folder("'/etc'")), "$.objects[0].components[0].fields.Folder", "the name of a folder in assets/resources/", "\"/etc\"" },
        { Obj("A", Folder("'Pools'")), "$.objects[0].components[0].fields.Folder", "the name of a folder in assets/resources/", "\"Pools\" (no such folder)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void SceneBreakingARule_IsRefused_AtTheOffendingObject(string objects, string jsonPath, string expected, string found)
    {
        // The snippets are joined with commas by the cases themselves, so one string can hold
        // several root objects.
        Write(Scene, $"{{ 'objects': [ {objects} ] }}");

        var error = Assert.Throws<SceneDataException>(() => Library().ReadObjects(Scene));

        Assert.Equal((Scene, jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        Assert.Contains(found, error.Found, StringComparison.Ordinal);
    }

    [Fact]
    public void SceneKeepingTheRules_Loads_InactiveDuplicatesAndBaseClassRepeatsIncluded()
    {
        // A and B are both plain KeyedFixture, which may repeat as long as the keys differ. D
        // leaves out Part and E leaves out Folder, so neither is required; the Name inside Part is
        // demanded only where a Part is given.
        Write(Scene, "{ 'objects': [ " + string.Join(", ",
            Obj("A", Keyed("First")),
            Obj("B", Keyed("Second")),
            Obj("C", Keyed("Third", "SpecialKeyedFixture")),
            // Inactive objects are not found by the scene's lookups, so they may repeat a key.
            "{ 'name': 'Spare', 'active': false, 'components': [ " + Keyed("First") + " ] }",
            Obj("D", Folder("'Pooling'")),
            Obj("E", "{ 'class': 'FolderFixture', 'fields': { 'Part': { 'Name': 'p' } } }")) + " ] }");

        var roots = Library().ReadObjects(Scene);

        // The inactive Spare counts as a root too: A, B, C, Spare, D and E.
        Assert.Equal(6, roots.Count);
        // A template may hold what a scene may hold once; placing it once is fine.
        Assert.Equal(KeyKind.Third, Library().LoadTemplate("templates/keyed.json").GetComponentInChildren<KeyedFixture>()!.Key);
    }

    private static string Obj(string name, string component) => $"{{ 'name': '{name}', 'components': [ {component} ] }}";

    private static string Keyed(string key, string className = "KeyedFixture") => $"{{ 'class': '{className}', 'fields': {{ 'key': '{key}' }} }}";

    /// <summary>
    /// The value is inserted as it stands, so callers pass it with its quotes, as in "'Pooling'".
    /// </summary>
    private static string Folder(string folder) => $"{{ 'class': 'FolderFixture', 'fields': {{ 'Folder': {folder} }} }}";

    /// <summary>
    /// The registry is given this test assembly so that class names such as KeyedFixture can be
    /// found in it.
    /// </summary>
    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(SceneRulesTests).Assembly));

    /// <summary>
    /// Creates the folders on the way, since scenes/ and templates/ do not exist in a new root.
    /// </summary>
    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
    }
}
