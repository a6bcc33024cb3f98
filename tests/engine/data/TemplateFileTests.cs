/*
 * Checks ReadTemplateFile, which takes a path outside the assets root while the templates that
 * file places still come from the root. Two temporary folders keep these places apart: root holds
 * cone.json, and elsewhere holds the drafts. One test saves and reads a draft twice, the other
 * reads broken drafts and checks the error.
 */
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>Files read from anywhere on disk (a level being made): fresh on every read, their templates from the assets root, errors naming the file as given.</summary>
public sealed class TemplateFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("foamride-assets-").FullName;
    private readonly string elsewhere = Directory.CreateTempSubdirectory("foamride-draft-").FullName;

    public TemplateFileTests() =>
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "templates")).FullName, "cone.json"),
            """{ "objects": [ { "name": "Cone", "children": [ { "name": "Body" } ] } ] }""");

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        Directory.Delete(elsewhere, recursive: true);
    }

    [Fact]
    public void AFileOutsideTheAssets_PlacesTemplatesFromThem_AndIsReadAfreshAfterEverySave()
    {
        var draft = Path.Combine(elsewhere, "draft.json");
        // Both reads use this one library, since a new one could not reveal a stale cached result.
        // The registry needs no assembly because these files have no components.
        var library = new AssetLibrary(root, new TypeRegistry());
        File.WriteAllText(draft, """{ "objects": [ { "name": "Level 1", "children": [ { "place": "templates/cone.json", "name": "Cone 1" } ] } ] }""");

        var first = library.ReadTemplateFile(draft);
        File.WriteAllText(draft, """{ "objects": [ { "name": "Level 2", "children": [ { "place": "templates/cone.json", "name": "Cone 2" } ] } ] }""");
        var second = library.ReadTemplateFile(draft);

        Assert.Equal(("Level 1", "Level 2"), (first.Name, second.Name));
        // Body is defined only in cone.json, so finding it shows that the template was placed
        // under its new name.
        Assert.NotNull(second.Transform.Find("Cone 2/Body"));
        // Templates from the assets are cached, in contrast to the draft: loading twice gives the
        // same object.
        Assert.Same(library.LoadTemplate("templates/cone.json"), library.LoadTemplate("templates/cone.json"));
    }

    /// <summary>
    /// In the third case the template is what is missing, but the error names the draft and its
    /// place entry, where the mistake can be corrected.
    /// </summary>
    public static TheoryData<string?, string, string> Errors => new()
    {
        // file text (null: no file), JSON path, part of "expected"
        { null, "$", "an existing template file" },
        { "{ 'objects': [ { 'name': 'A' }, { 'name': 'B' } ] }", "$.objects", "exactly one root object" },
        { "{ 'objects': [ { 'name': 'A', 'children': [ { 'place': 'templates/none.json' } ] } ] }", "$.objects[0].children[0].place", "an existing template file" },
        { "{ 'objects': [", "$", "well-formed JSON" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void ABrokenFile_IsADataErrorNamingTheFileAsGiven(string? text, string jsonPath, string expected)
    {
        var draft = Path.Combine(elsewhere, "broken.json");
        // With null nothing is written, so the path leads to no file; the folder itself does
        // exist.
        if (text is not null) File.WriteAllText(draft, text.Replace('\'', '"'));

        var error = Assert.Throws<SceneDataException>(() => new AssetLibrary(root, new TypeRegistry()).ReadTemplateFile(draft));

        // The file is reported by the full path that was passed in, not by a path relative to the
        // assets root.
        Assert.Equal((draft, jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
    }
}
