/*
 * Checks that a scene or template file can place copies of other templates, and that faulty or
 * oversized placements are refused with a precise error. Every test works in a temporary folder:
 * the constructor writes three shared templates there, the test adds its own files, and only then
 * is an AssetLibrary asked to load them. Successful loads are checked through object identity,
 * separating what is copied for each placement from what is shared with the template. Failing
 * loads are checked through the File, JsonPath, Expected and Found of a SceneDataException. The
 * files are written with single quotes, which the Write helper turns into JSON's double quotes.
 */
using System.Numerics;
using Foamride.Engine.Data;
using Foamride.Engine.Render;

namespace Foamride.Engine.Tests.Data;

/// <summary>Objects that are placed copies of templates: own name, pose and overrides, nested placements, cycles.</summary>
public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// Path relative to the temporary root. Nothing writes it in the constructor, so each test that
    /// loads it must write it first; the error rows also use it as the file to be blamed.
    /// </summary>
    private const string Level = "levels/level-01.json";
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets an empty folder of its
    /// own and may overwrite templates freely.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("foamride-placed-").FullName;

    public PlacementTests()
    {
        // The root's position 9 and scale 3 differ from the defaults so that a pose leaking into a
        // copy shows up. Body's height of 0.4 and Mesh's layer 7 sit below the root, where they
        // must survive placement. MainColor has three numbers; the tests expect alpha 1 for the
        // missing fourth.
        Write("templates/cone.json", """
            { 'objects': [ { 'name': 'Cone', 'transform': { 'position': [9, 9, 9], 'scale': [3, 3, 3] }, 'children': [
                { 'name': 'Body', 'transform': { 'position': [0, 0.4, 0] }, 'children': [
                    { 'name': 'Mesh', 'layer': 7, 'components': [ { 'class': 'MeshRenderer', 'fields': { 'Primitive': 'Cone', 'MainColor': [1, 0.5, 0] } } ] } ] },
                { 'name': 'Tag', 'components': [ { 'class': 'RigPart', 'fields': { 'Tag': 'cone' } } ] } ] } ] }
            """);
        // Self, Child and Tuning.Target point inside the rig's own tree, while Prop points to
        // another template. A copy must re-point the first three and keep the last.
        Write("templates/rig.json", """
            { 'objects': [ { 'name': 'Rig', 'components': [ { 'class': 'RigLink', 'fields': {
                'Self': { 'ref': 'Rig' }, 'Child': { 'ref': 'Rig/Arm' }, 'Tuning': { 'Gain': 2, 'Steps': [1, 2], 'Target': { 'ref': 'Rig/Arm' } },
                'Prop': { 'template': 'templates/cone.json' } } } ],
              'children': [ { 'name': 'Arm', 'transform': { 'position': [0, 1, 0] } } ] } ] }
            """);
        // A template placing others: a gate of two cones.
        Write("templates/gate.json", """
            { 'objects': [ { 'name': 'Gate', 'children': [
                { 'place': 'templates/cone.json', 'name': 'Left', 'transform': { 'position': [-2, 0, 0] } },
                { 'place': 'templates/cone.json', 'name': 'Right', 'transform': { 'position': [2, 0, 0] },
                  'overrides': { 'Body/Mesh': { 'MeshRenderer': { 'MainColor': [0, 0, 1] } } } } ] } ] }
            """);
    }

    /// <summary>
    /// Recursive because the templates, levels and scenes lie in subfolders of the root.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// One level covers three pieces: a bare placement, one that sets its own name, layer, active
    /// state, pose, overrides, components and children, and a template that itself places
    /// templates.
    /// </summary>
    [Fact]
    public void Level_OfPlacedPieces_GetsCopiesWithTheirOwnNamePoseAndOverrides()
    {
        // In overrides, '.' stands for the placed root and other keys are paths below it; the
        // empty '.' entry must be accepted and change nothing. References use the piece's new
        // name, so Body is reached as 'Course/Cone 3/Body'.
        Write(Level, """
            { 'objects': [ { 'name': 'Course', 'children': [
                { 'place': 'templates/cone.json' },
                { 'place': 'templates/cone.json', 'name': 'Cone 3', 'layer': 4, 'active': false,
                  'transform': { 'position': [1, 0, 20], 'rotation': [0, 90, 0] },
                  'overrides': { 'Body/Mesh': { 'MeshRenderer': { 'MainColor': [1, 0, 0, 1] } }, '.': {}, 'Tag': { 'RigPart': { 'Tag': 'red' } } },
                  'components': [ { 'class': 'RigLink', 'fields': { 'Child': { 'ref': 'Course/Cone 3/Body' } } } ],
                  'children': [ { 'name': 'Flag', 'transform': { 'position': [0, 2, 0] } } ] },
                { 'place': 'templates/gate.json', 'transform': { 'position': [0, 0, 40] } } ] } ] }
            """);
        var library = Library();

        var course = library.LoadTemplate(Level);

        // Must come from the same library as the level: a second library would build its own cone,
        // and the check that the piece is not the template would then pass without proving
        // anything.
        var cone = library.LoadTemplate("templates/cone.json");
        var plain = course.Transform.GetChild(0).SceneObject;
        var red = course.Transform.Find("Cone 3")!.SceneObject;
        // A piece without a name takes the template root's, here Cone and Gate, and the pieces
        // keep the order of the file.
        Assert.Equal(["Cone", "Cone 3", "Gate"], course.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.NotSame(cone, plain);
        // The piece's pose replaces the template root's (position 9, scale 3) whether given or not.
        Assert.Equal((Vector3.Zero, Vector3.One), (plain.Transform.LocalPosition, plain.Transform.LocalScale));
        Assert.Equal(new Vector3(1, 0, 20), red.Transform.LocalPosition);
        // Compared to three decimals, so a small rounding error in the angle does not fail the
        // test.
        Assert.Equal(90f, red.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(Vector3.One, red.Transform.LocalScale);
        Assert.Equal((4, false), (red.Layer, red.ActiveSelf));
        // Below the root the template's poses and layers stand.
        Assert.Equal(new Vector3(0, 0.4f, 0), red.Transform.Find("Body")!.LocalPosition);
        Assert.Equal(7, red.Transform.Find("Body/Mesh")!.SceneObject.Layer);

        // The override names MainColor alone, so Primitive on the next line must still hold the
        // template's Cone.
        Assert.Equal(new Color(1, 0, 0, 1), Mesh(red).MainColor);
        Assert.Equal(Primitive.Cone, Mesh(red).Primitive);
        Assert.Equal("red", red.Transform.Find("Tag")!.SceneObject.GetComponent<RigPart>()!.Tag);
        // Overriding one piece must leave both its sibling and the shared template orange; either
        // turning red would mean the copies share a component.
        Assert.Equal(new Color(1, 0.5f, 0, 1), Mesh(plain).MainColor);
        Assert.Equal(new Color(1, 0.5f, 0, 1), Mesh(cone).MainColor);
        Assert.Equal("cone", cone.Transform.Find("Tag")!.SceneObject.GetComponent<RigPart>()!.Tag);

        // The file's references reach into the copy; added components and children come after the template's.
        Assert.Same(red.Transform.Find("Body")!.SceneObject, red.GetComponent<RigLink>()!.Child);
        Assert.Equal(["Body", "Tag", "Flag"], red.Transform.Children.Select(c => c.SceneObject.Name));

        var gate = course.Transform.Find("Gate")!;
        Assert.Equal(new Vector3(0, 0, 40), gate.LocalPosition);
        Assert.Equal(new Vector3(-2, 0, 0), gate.Find("Left")!.LocalPosition);
        // This override is written in gate.json, not in the level, so it has to survive the gate
        // being copied in turn.
        Assert.Equal(new Color(0, 0, 1, 1), Mesh(gate.Find("Right")!.SceneObject).MainColor);
        Assert.Equal(new Color(1, 0.5f, 0, 1), Mesh(gate.Find("Left")!.SceneObject).MainColor);
        // Loading the same path twice gives one shared instance, also after the gate has been
        // placed.
        Assert.Same(library.LoadTemplate("templates/gate.json"), library.LoadTemplate("templates/gate.json"));
    }

    /// <summary>
    /// Uses ReadObjects, which returns the file's root objects in order: First, Second, Watcher.
    /// The rig is placed twice so that a reference landing in the wrong copy is noticed.
    /// </summary>
    [Fact]
    public void PlacedCopy_PointsIntoItself_SharesOtherTemplates_AndMergesNestedOverrides()
    {
        Write("scenes/case.json", """
            { 'objects': [
                { 'place': 'templates/rig.json', 'name': 'First', 'overrides': { '.': { 'RigLink': { 'Tuning': { 'Gain': 5 } } } } },
                { 'place': 'templates/rig.json', 'name': 'Second' },
                { 'name': 'Watcher', 'components': [ { 'class': 'RigLink', 'fields': { 'Child': { 'ref': 'Second/Arm' } } } ] } ] }
            """);
        var library = Library();

        var roots = library.ReadObjects("scenes/case.json");

        var template = library.LoadTemplate("templates/rig.json");
        var (first, second) = (roots[0].GetComponent<RigLink>()!, roots[1].GetComponent<RigLink>()!);
        Assert.Same(roots[0], first.Self);
        Assert.Same(roots[0].Transform.Find("Arm")!.SceneObject, first.Child);
        // Target is not in the override, so it comes from the template's Tuning, yet it must lead
        // to this copy's Arm rather than the template's.
        Assert.Same(first.Child, first.Tuning!.Target);
        Assert.Same(roots[1], second.Self);
        // Prop names a template instead of placing it, so the copy holds the shared cone itself.
        Assert.Same(library.LoadTemplate("templates/cone.json"), first.Prop);
        // Gain is overridden; the rest of the nested object is the template's, not the constructor's.
        Assert.Equal(5f, first.Tuning.Gain);
        // The constructor would leave Steps empty; finding 1 and 2 shows the override was merged
        // into the template's values.
        Assert.Equal([1, 2], first.Tuning.Steps);
        Assert.Equal(2f, second.Tuning!.Gain);
        // Still 2 after First was set to 5, so Tuning is copied for each placement and not shared
        // with the template.
        Assert.Equal(2f, template.GetComponent<RigLink>()!.Tuning!.Gain);
        Assert.Same(roots[1].Transform.Find("Arm")!.SceneObject, roots[2].GetComponent<RigLink>()!.Child);
    }

    /// <summary>
    /// Piece and Override put the faulty piece at $.objects[0].children[0], which is why the
    /// level's paths start there. Keys containing a slash or a dot appear in brackets, as in
    /// overrides['Body/Hat'], and plain ones after a dot, as in overrides.Cone. A fault inside a
    /// template is reported against that template: in the first row the level places cycle-a, which
    /// places cycle-b, and cycle-b is blamed for placing cycle-a again.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Errors => new()
    {
        // level text, file named, JSON path, part of "expected", part of "found"
        { Piece("'place': 'templates/cycle-a.json'"), "templates/cycle-b.json", "$.objects[0].children[0].place",
            "a template that does not place itself", "the cycle templates/cycle-a.json -> templates/cycle-b.json -> templates/cycle-a.json" },
        { Piece("'place': 'levels/level-01.json'"), Level, "$.objects[0].children[0].place",
            "a template that does not place itself", "the cycle levels/level-01.json -> levels/level-01.json" },
        { Piece("'place': 'templates/missing.json'"), Level, "$.objects[0].children[0].place", "an existing template file", "(no such file)" },
        { Piece("'place': '../escape.json'"), Level, "$.objects[0].children[0].place", "a relative path inside assets/", "\"../escape.json\"" },
        { Piece("'place': 3"), Level, "$.objects[0].children[0].place", "a string", "3" },
        { Piece("'place': 'templates/cone.json', 'fields': {}"), Level, "$.objects[0].children[0].fields", "one of the keys place, name", "\"fields\"" },
        { Piece("'place': 'templates/bad-field.json'"), "templates/bad-field.json", "$.objects[0].components[0].fields.Tag", "a string", "1" },
        { Piece("'place': 'templates/cone.json', 'overrides': []"), Level, "$.objects[0].children[0].overrides", "overrides {", "an array of 0" },
        { Override("'Body/Hat': {}"), Level, "$.objects[0].children[0].overrides['Body/Hat']",
            "the path of an object below the root of 'templates/cone.json'", "\"Body/Hat\"" },
        { Override("'Cone': {}"), Level, "$.objects[0].children[0].overrides.Cone", "the path of an object below the root", "\"Cone\"" },
        { Override("'Body': { 'MeshRenderer': {} }"), Level, "$.objects[0].children[0].overrides.Body.MeshRenderer",
            "a MeshRenderer component on 'Body' in 'templates/cone.json'", "no components" },
        { Override("'Body/Mesh': { 'Nope': {} }"), Level, "$.objects[0].children[0].overrides['Body/Mesh'].Nope", "a known component class", "\"Nope\"" },
        { Override("'Body/Mesh': { 'MeshRenderer': { 'MainColor': 'red' } }"), Level,
            "$.objects[0].children[0].overrides['Body/Mesh'].MeshRenderer.MainColor", "[r, g, b, a]", "\"red\"" },
        { Override("'Body/Mesh': { 'MeshRenderer': { 'Colour': [1, 0, 0] } }"), Level,
            "$.objects[0].children[0].overrides['Body/Mesh'].MeshRenderer.Colour", "a field of MeshRenderer", "\"Colour\"" },
        { Override("'Body/Mesh': { 'MeshRenderer': [] }"), Level,
            "$.objects[0].children[0].overrides['Body/Mesh'].MeshRenderer", "an object of MeshRenderer fields", "an array of 0" },
        { Override("'Body': []"), Level, "$.objects[0].children[0].overrides.Body", "components to override", "an array of 0" },
        { Override("'Twins': { 'RigPart': {} }", "templates/twins.json"), Level, "$.objects[0].children[0].overrides.Twins",
            "a path naming one object", "2 objects named \"Twins\"" },
        { Override("'.': { 'RigPart': {} }", "templates/twins.json"), Level, "$.objects[0].children[0].overrides['.'].RigPart",
            "a class naming one component on the root of 'templates/twins.json'", "2 components of class RigPart" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadPlacement_StopsLoading_NamingTheFileWhereTheProblemIs(string level, string file, string jsonPath, string expected, string found)
    {
        // All the broken templates are written for every row, whichever the row uses. The file
        // templates/missing.json must stay unwritten, since one row depends on its absence.
        Write("templates/cycle-a.json", "{ 'objects': [ { 'name': 'A', 'children': [ { 'place': 'templates/cycle-b.json' } ] } ] }");
        Write("templates/cycle-b.json", "{ 'objects': [ { 'name': 'B', 'children': [ { 'place': 'templates/cycle-a.json' } ] } ] }");
        Write("templates/bad-field.json", "{ 'objects': [ { 'name': 'Bad', 'components': [ { 'class': 'RigPart', 'fields': { 'Tag': 1 } } ] } ] }");
        Write("templates/twins.json", "{ 'objects': [ { 'name': 'T', 'components': [ { 'class': 'RigPart' }, { 'class': 'RigPart' } ], " +
            "'children': [ { 'name': 'Twins' }, { 'name': 'Twins' } ] } ] }");
        Write(Level, level);
        var library = Library();

        var error = Assert.Throws<SceneDataException>(() => library.LoadTemplate(Level));

        // File and path must match exactly, while the expected and found texts need only contain
        // the row's fragment, so their wording can grow without breaking the rows.
        Assert.Equal((file, jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        Assert.Contains(found, error.Found, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        // Nothing half-read stays behind: the same load fails the same way.
        Assert.Equal(error.Message, Assert.Throws<SceneDataException>(() => library.LoadTemplate(Level)).Message);
    }

    [Fact]
    public void TemplatesReferringToEachOther_ArePlacedWithoutACycle()
    {
        // Ping refers to Pong by reference only; placing Ping from a level is no cycle.
        Write("templates/ping.json", "{ 'objects': [ { 'name': 'Ping', 'components': [ { 'class': 'RigLink', 'fields': { 'Prop': { 'template': 'templates/pong.json' } } } ] } ] }");
        Write("templates/pong.json", "{ 'objects': [ { 'name': 'Pong', 'components': [ { 'class': 'RigLink', 'fields': { 'Prop': { 'template': 'templates/ping.json' } } } ] } ] }");
        Write(Level, Piece("'place': 'templates/ping.json'"));
        var library = Library();

        var ping = library.LoadTemplate(Level).Transform.GetChild(0).SceneObject;

        // The placed Ping is a copy, but its Prop is the library's one shared Pong, which in turn
        // names Ping's template without starting another placement.
        Assert.Same(library.LoadTemplate("templates/pong.json"), ping.GetComponent<RigLink>()!.Prop);
    }

    /// <summary>
    /// Templates placing or naming one another in a chain: <paramref name="length"/> files, t1 placing t2 and so
    /// on (by reference with <paramref name="byReference"/>), each placing the next <paramref name="copies"/> times.
    /// </summary>
    private void WriteChain(int length, int copies = 1, bool byReference = false)
    {
        // Numbering starts at 1 and the last file is a bare object without a link, which ends the
        // chain. A length of 3 gives t1 -> t2 -> t3. The copies count matters only for placements;
        // a chain by reference has one link per file.
        for (var i = 1; i <= length; i++)
        {
            var next = $"templates/t{i + 1}.json";
            var link = byReference
                ? $"'components': [ {{ 'class': 'RigLink', 'fields': {{ 'Prop': {{ 'template': '{next}' }} }} }} ]"
                : $"'children': [ {string.Join(", ", Enumerable.Range(0, copies).Select(c => $"{{ 'place': '{next}', 'name': 'C{c}' }}"))} ]";
            Write($"templates/t{i}.json", i == length ? $"{{ 'objects': [ {{ 'name': 'T{i}' }} ] }}" : $"{{ 'objects': [ {{ 'name': 'T{i}', {link} }} ] }}");
        }
    }

    /// <summary>
    /// The longest chain allowed, counted in files, both by placement and by reference. Together
    /// with the test for one file more, it pins the limit from both sides.
    /// </summary>
    [Theory]
    [InlineData(AssetLibrary.MaxTemplateDepth, 1, false)]
    [InlineData(AssetLibrary.MaxTemplateDepth, 1, true)]
    public void AChainOfTemplatesAsDeepAsTheLimit_Loads(int length, int copies, bool byReference)
    {
        WriteChain(length, copies, byReference);

        var top = Library().LoadTemplate("templates/t1.json");

        Assert.Equal("T1", top.Name);
    }

    [Theory]
    [InlineData(AssetLibrary.MaxTemplateDepth + 1, false)]
    [InlineData(AssetLibrary.MaxTemplateDepth + 1, true)]
    [InlineData(5_000, false)] // deep enough to overflow the stack when nothing stops it
    [InlineData(5_000, true)]
    public void AChainOfTemplatesDeeperThanTheLimit_IsRefused_NamingTheChainsFiles(int length, bool byReference)
    {
        WriteChain(length, byReference: byReference);
        var limit = AssetLibrary.MaxTemplateDepth;

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate("templates/t1.json"));

        // The blamed file is the one holding the link that goes too deep. Were the limit 3, t3
        // would be named for its link to t4, and the found chain would end in 't3 -> t4' however
        // many files follow.
        Assert.Equal($"templates/t{limit}.json", error.File);
        Assert.Contains($"templates placing or naming each other at most {limit} deep", error.Expected, StringComparison.Ordinal);
        Assert.Contains($"templates/t1.json -> templates/t2.json -> ", error.Found, StringComparison.Ordinal);
        Assert.EndsWith($"templates/t{limit}.json -> templates/t{limit + 1}.json", error.Found, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void TemplatesThatDoubleAtEachStep_AreRefusedAtTheObjectLimit_InsteadOfFillingMemory()
    {
        // 2^25 objects if it were copied out in full: each template places the next twice.
        WriteChain(26, copies: 2);

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate("templates/t1.json"));

        Assert.Contains($"at most {AssetLibrary.MaxObjectsPerFile} objects", error.Expected, StringComparison.Ordinal);
        // Only the prefix is checked, so the test does not depend on which template of the chain
        // crosses the limit.
        Assert.StartsWith("templates/t", error.File, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on any copy of the cone, whatever its name, because the path starts below the root. A
    /// missing object or component makes the test fail with a null reference.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject cone) => cone.Transform.Find("Body/Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// The keys are pasted unchecked into the only child of Course, so a row can supply malformed
    /// values. Doubled braces are literal ones in an interpolated string.
    /// </summary>
    private static string Piece(string keys) => $"{{ 'objects': [ {{ 'name': 'Course', 'children': [ {{ {keys} }} ] }} ] }}";

    private static string Override(string overrides, string template = "templates/cone.json") =>
        Piece($"'place': '{template}', 'overrides': {{ {overrides} }}");

    /// <summary>
    /// Each call gives a library with nothing loaded yet, so tests comparing instances must keep
    /// one in a variable. Component classes named in the files, such as RigLink, are found in this
    /// test assembly.
    /// </summary>
    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(PlacementTests).Assembly));

    /// <summary>
    /// Replaces every single quote, so the text cannot contain an apostrophe as data. Missing
    /// folders are created and an existing file is overwritten.
    /// </summary>
    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
    }
}
