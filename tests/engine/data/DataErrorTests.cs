/*
 * Sets up a temporary asset root with a few sound and faulty files, then loads scenes through an
 * AssetLibrary and inspects the SceneDataException that comes back. The constructor writes the
 * files that the cases refer to, and each test adds its own scene or template on top. A large
 * table covers faults in the JSON, in values and in references. Separate tests cover named pipes,
 * paths passed in from code, and repeated failures on one library, where a cached leftover could
 * hide the error.
 */
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>Every kind of bad data stops loading with one message naming the file, the JSON path and what was expected.</summary>
public sealed class DataErrorTests : IDisposable
{
    /// <summary>
    /// The scene under test; tests overwrite it with their own text before loading.
    /// </summary>
    private const string Case = "scenes/case.json";
    /// <summary>
    /// Where Showcase places its fields, so the two must change together.
    /// </summary>
    private const string Fields = "$.objects[0].components[0].fields";
    private readonly string root;
    /// <summary>
    /// A folder apart from the asset root, holding the target of the symbolic link.
    /// </summary>
    private readonly string outside;

    /// <summary>
    /// Runs again for every case, because xUnit creates a new instance for each, so no case sees
    /// files left by another.
    /// </summary>
    public DataErrorTests()
    {
        root = Directory.CreateTempSubdirectory("foamride-assets-").FullName;
        outside = Directory.CreateTempSubdirectory("foamride-outside-").FullName;
        Write("templates/prop.json", "{'objects': [{'name': 'Prop', 'children': [{'name': 'Cap', 'components': [{'class': 'RigPart'}]}]}]}");
        // Both objects are well formed; it is refused only where a template is expected, since a
        // template needs a single root.
        Write("templates/two-roots.json", "{'objects': [{'name': 'A'}, {'name': 'B'}]}");
        // Faulty in one value, so that cases referring to it can check that the error names this
        // file and not the scene.
        Write("templates/broken.json", Showcase("'_sideSpeed': true"));
        Write("config/pool.json", "{'class': 'PoolFixture'}");
        // Written directly with real double quotes, since Write works below the asset root. The
        // content is a well-formed template, so a refusal must come from where the file lies and
        // not from what it holds.
        File.WriteAllText(Path.Combine(outside, "secret.json"), "{\"objects\": [{\"name\": \"Secret\"}]}");
        // The text of this path stays inside the root and only its target lies outside, so a check
        // for ".." or a leading slash would not notice it.
        File.CreateSymbolicLink(Path.Combine(root, "templates", "escape.json"), Path.Combine(outside, "secret.json"));
    }

    /// <summary>
    /// Deleting the root removes the link but not what it points to, so the outside folder needs
    /// its own deletion.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// The number rows tell two refusals apart. 1e39 is beyond the largest float, about 3.4e38, so
    /// it is reported as not finite, while 3e38 fits and fails the size limit instead; 1e400 and
    /// 1e300 do the same for double. Zero is allowed by that limit but not as a scale factor, and
    /// -0.0 counts as zero there. The last two rows expect the error in the nested template, with a
    /// JSON path that starts from that file's own root.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // scene file text, file named, JSON path, part of "expected", part of "found"
        { "{'objects': [{'name': 'A' 'layer': 1}]}", Case, "$", "well-formed JSON", "line 1" },
        { "{'objects': [{'nmae': 'A'}]}", Case, "$.objects[0].nmae", "one of the keys name, layer, active", "\"nmae\"" },
        { "{'objects': [{'name': 'A', 'layer': 32}]}", Case, "$.objects[0].layer", "a layer number 0..31", "32" },
        { Component("Nope"), Case, "$.objects[0].components[0].class", "a known component class", "\"Nope\"" },
        { Component("TwinMarker"), Case, "$.objects[0].components[0].class",
            "a unique class name, one of Foamride.Engine.Tests.Data.Left.TwinMarker, Foamride.Engine.Tests.Data.Right.TwinMarker", "\"TwinMarker\"" },
        { Component("ShowcaseConfig"), Case, "$.objects[0].components[0].class", "a component class", "\"ShowcaseConfig\"" },
        { Showcase("'_sidespeed': 1"), Case, $"{Fields}._sidespeed", "a field of FieldShowcase (did you mean _sideSpeed?)", "\"_sidespeed\"" },
        { Showcase("'Speed': 1"), Case, $"{Fields}.Speed", "a field of FieldShowcase (Anchor, Big,", "\"Speed\"" },
        { Showcase("'Fixed': 1"), Case, $"{Fields}.Fixed", "a writable field", "readonly int Fixed" },
        { Showcase("'_sideSpeed': 'fast'"), Case, $"{Fields}._sideSpeed", "a number of type float", "\"fast\"" },
        { Showcase("'_count': 1.5"), Case, $"{Fields}._count", "a number of type int", "1.5" },
        { Showcase("'Numbers': [1, 'x']"), Case, $"{Fields}.Numbers[1]", "a number of type int", "\"x\"" },
        { Showcase("'Flag': null"), Case, $"{Fields}.Flag", "a value of type bool", "null" },
        { Showcase("'Mood': 'Happy'"), Case, $"{Fields}.Mood", "a member of ShowcaseMood (Calm, Cheerful, Grumpy)", "\"Happy\"" },
        { Showcase("'V3': [1, 2]"), Case, $"{Fields}.V3", "[x, y, z]", "an array of 2" },
        { Showcase("'Tuning': {'Gain': 1, 'Gian': 2}"), Case, $"{Fields}.Tuning.Gian", "a field of ShowcaseTuning", "\"Gian\"" },
        { Showcase("'Other': {'ref': 'Nowhere'}"), Case, $"{Fields}.Other.ref", "the path of an object in this file", "\"Nowhere\"" },
        { Showcase("'Other': {'ref': 'Twin'}", "{'name': 'Twin'}, {'name': 'Twin'}"), Case, $"{Fields}.Other.ref",
            "a path naming one object", "2 objects at \"Twin\"" },
        { Showcase("'Part': {'ref': 'A'}"), Case, $"{Fields}.Part", "a RigPart component on 'A'", "components FieldShowcase" },
        { Showcase("'Part': {'template': 'templates/prop.json', 'component': 'TwinMarker'}"), Case, $"{Fields}.Part.component",
            "a unique class name", "\"TwinMarker\"" },
        { Showcase("'Prop': {'template': 'templates/missing.json'}"), Case, $"{Fields}.Prop.template",
            "an existing template file", "\"templates/missing.json\" (no such file)" },
        { Showcase("'Config': {'asset': 'config/missing.json'}"), Case, $"{Fields}.Config.asset", "an existing asset file", "(no such file)" },
        { Showcase("'Config': {'asset': 'config/pool.json'}"), Case, $"{Fields}.Config.asset", "an asset of class ShowcaseConfig", "a PoolFixture" },
        { Showcase("'Prop': {'template': '../outside.json'}"), Case, $"{Fields}.Prop.template", "a relative path inside assets/", "\"../outside.json\"" },
        { Showcase("'Prop': {'template': 'templates/../../outside.json'}"), Case, $"{Fields}.Prop.template", "a relative path inside assets/", "\"templates/../../outside.json\"" },
        { Showcase("'Prop': {'template': '/etc/hostname'}"), Case, $"{Fields}.Prop.template", "a relative path inside assets/", "\"/etc/hostname\"" },
        { Showcase("'Prop': {'template': 'templates/escape.json'}"), Case, $"{Fields}.Prop.template", "a relative path inside assets/", "\"templates/escape.json\"" },
        { Showcase("'Precise': 1e400"), Case, $"{Fields}.Precise", "a finite number of type double", "1e400" },
        { Showcase("'Precise': -1e309"), Case, $"{Fields}.Precise", "a finite number of type double", "-1e309" },
        { Showcase("'_sideSpeed': 1e39"), Case, $"{Fields}._sideSpeed", "a finite number of type float", "1e39" },
        // Real numbers keep sane sizes: far past them the physics step overflows (3e38) or divides into an infinity (1e-38).
        { Showcase("'_sideSpeed': 3e38"), Case, $"{Fields}._sideSpeed", "a number of type float of size 0.000001 to 100000, or 0", "3e38" },
        { Showcase("'_sideSpeed': -100001"), Case, $"{Fields}._sideSpeed", "of size 0.000001 to 100000, or 0", "-100001" },
        { Showcase("'_sideSpeed': 1e-38"), Case, $"{Fields}._sideSpeed", "of size 0.000001 to 100000, or 0", "1e-38" },
        { Showcase("'Precise': 1e300"), Case, $"{Fields}.Precise", "a number of type double of size 0.000001 to 100000, or 0", "1e300" },
        { Showcase("'Precise': -5e-7"), Case, $"{Fields}.Precise", "a number of type double of size", "-5e-7" },
        { "{'objects': [{'name': 'A', 'transform': {'scale': [1, 3e38, 1]}}]}", Case, "$.objects[0].transform.scale[1]", "of size 0.000001 to 100000", "3e38" },
        { "{'objects': [{'name': 'A', 'transform': {'position': [0, 0, 2e5]}}]}", Case, "$.objects[0].transform.position[2]", "of size 0.000001 to 100000", "2e5" },
        { "{'objects': [{'name': 'A', 'components': [{'class': 'PhysicsBody', 'fields': {'Mass': 3e38}}]}]}", Case,
            "$.objects[0].components[0].fields.Mass", "of size 0.000001 to 100000", "3e38" },
        { "{'objects': [{'name': 'A', 'components': [{'class': 'SphereCollider', 'fields': {'Radius': 3e38}}]}]}", Case,
            "$.objects[0].components[0].fields.Radius", "of size 0.000001 to 100000", "3e38" },
        { Showcase("'Precise': NaN"), Case, "$", "well-formed JSON", "a syntax error" },
        { Showcase("'_sideSpeed': 'NaN'"), Case, $"{Fields}._sideSpeed", "a number of type float", "\"NaN\"" },
        { Showcase("'Tint': [1.5, 0, 0]"), Case, $"{Fields}.Tint[0]", "a colour [r, g, b, a] with floats 0..1", "1.5" },
        { Showcase("'Tint': [1, 0, 0, -0.1]"), Case, $"{Fields}.Tint[3]", "a colour [r, g, b, a] with floats 0..1", "-0.1" },
        { "{'objects': [{'name': 'A', 'transform': {'scale': [1, 0, 1]}}]}", Case, "$.objects[0].transform.scale[1]",
            "a scale factor other than 0 (negative mirrors)", "0" },
        { "{'objects': [{'name': 'A', 'transform': {'scale': [1, 1, -0.0]}}]}", Case, "$.objects[0].transform.scale[2]",
            "a scale factor other than 0 (negative mirrors)", "-0.0" },
        { "{'objects': [{'name': 'A', 'components': [{'class': 'ParticleSystem', 'fields': {'MaxParticles': -1}}]}]}", Case,
            "$.objects[0].components[0].fields.MaxParticles", "a number >= 0", "-1" },
        { "{'objects': [{'name': 'A', 'components': [{'class': 'ParticleSystem', 'fields': {'Bursts': [{'Time': 0, 'Count': -3}]}}]}]}", Case,
            "$.objects[0].components[0].fields.Bursts[0].Count", "a number >= 0", "-3" },
        { Showcase("'Prop': {'template': 'templates/two-roots.json'}"), "templates/two-roots.json", "$.objects", "exactly one root object", "2" },
        { Showcase("'Prop': {'template': 'templates/broken.json'}"), "templates/broken.json", $"{Fields}._sideSpeed", "a number of type float", "true" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadData_StopsLoading_NamingFilePathAndExpectation(string text, string file, string jsonPath, string expected, string found)
    {
        Write(Case, text);

        // ReadObjects accepts several root objects, which the row with two objects named Twin
        // relies on; a template may have only one.
        var error = Assert.Throws<SceneDataException>(() => Library().ReadObjects(Case));

        // File and path must match exactly, while the table gives only fragments of the expected
        // and found texts, as some of them list many names.
        Assert.Equal((file, jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        Assert.Contains(found, error.Found, StringComparison.Ordinal);
        // Ties the message to the four properties, so the fragments checked above are also known
        // to appear in it.
        Assert.Equal($"{file}: {jsonPath}: expected {error.Expected}, found {error.Found}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>A named pipe passes File.Exists; opened to read it would wait for a writer for ever.</summary>
    [Theory]
    [InlineData("templates/pipe.json", "'Prop': {'template': 'templates/pipe.json'}")]
    [InlineData("config/pipe.json", "'Config': {'asset': 'config/pipe.json'}")]
    public async Task ADataFileThatIsANamedPipe_IsRefusedUnopened_NamingTheFile(string pipe, string field)
    {
        // The pipe is created after the constructor has made the templates and config folders it
        // goes into.
        Platform.RegularFileTests.MakeFifo(Path.Combine(root, pipe));
        Write(Case, Showcase(field));

        // The load runs on another thread with a limit of ten seconds. If the loader did open the
        // pipe, WaitAsync would throw a TimeoutException and the test would fail instead of
        // hanging; the blocked thread itself is not stopped.
        var error = await Assert.ThrowsAsync<SceneDataException>(() =>
            Task.Run(() => Library().ReadObjects(Case)).WaitAsync(TimeSpan.FromSeconds(10)));

        // The error names the pipe at "$", its root, unlike a missing file, which is reported at
        // the field of the scene that refers to it.
        Assert.Equal((pipe, "$"), (error.File, error.JsonPath));
        Assert.Contains("a named pipe", error.Found, StringComparison.Ordinal);
    }

    /// <summary>
    /// Some of these would lead to an existing file: "templates/./prop.json" reaches prop.json on
    /// disk, yet it is refused for its form.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("/etc/hostname")]
    [InlineData("templates\\prop.json")]
    [InlineData("templates/./prop.json")]
    [InlineData("")]
    public void PathsFromCode_OutsideTheAssets_AreRefusedToo(string path)
    {
        // One library serves all three entry points, and each has to refuse the path by itself.
        var library = Library();

        Assert.Throws<SceneDataException>(() => library.LoadTemplate(path));
        Assert.Throws<SceneDataException>(() => library.ReadObjects(path));
        Assert.Throws<SceneDataException>(() => library.LoadAll<PoolFixture>(path));
    }

    [Fact]
    public void FailedLoad_CachesNothingHalfRead_SoItFailsAgain()
    {
        // Prop names a sound template, while Self refers to an object that this file does not
        // contain. Part of the load can therefore succeed before the whole fails, which is what
        // could leave a half-built template behind.
        Write("templates/bad-ref.json", "{'objects': [{'name': 'R', 'components': [{'class': 'RigLink', 'fields': {" +
            "'Prop': {'template': 'templates/prop.json'}, 'Self': {'ref': 'Elsewhere'}}}]}]}");
        // Both loads must use this same library; a new one would start without a cache and the
        // second failure would prove nothing.
        var library = Library();

        var first = Assert.Throws<SceneDataException>(() => library.LoadTemplate("templates/bad-ref.json"));
        var second = Assert.Throws<SceneDataException>(() => library.LoadTemplate("templates/bad-ref.json"));

        // Equal messages show that the second load met the same fault, not a side effect of the
        // first.
        Assert.Equal(first.Message, second.Message);
    }

    [Fact]
    public void FailedNestedLoad_DropsTheBrokenTemplateItReached_SoItFailsAgain()
    {
        // The scene itself is sound; the fault lies one step down, in the template it refers to.
        Write(Case, Showcase("'Prop': {'template': 'templates/broken.json'}"));
        var library = Library();

        var first = Assert.Throws<SceneDataException>(() => library.ReadObjects(Case));
        var second = Assert.Throws<SceneDataException>(() => library.ReadObjects(Case));
        // Asks for the inner template directly. Had the failed scene load left it in the cache,
        // this call would return it instead of throwing.
        var direct = Assert.Throws<SceneDataException>(() => library.LoadTemplate("templates/broken.json"));

        Assert.Equal(first.Message, second.Message);
        Assert.Equal("templates/broken.json", direct.File);
    }

    /// <summary>
    /// Each call starts with an empty cache, so tests about repeated loads keep the library in a
    /// variable. The registry is given this test assembly to find component classes by name.
    /// </summary>
    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(DataErrorTests).Assembly));

    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Every apostrophe becomes a double quote, so the text can be written without escapes but
        // cannot contain an apostrophe of its own.
        File.WriteAllText(full, text.Replace('\'', '"'));
    }

    /// <summary>
    /// A component without fields, for cases where the class name itself is at fault.
    /// </summary>
    private static string Component(string className) => $"{{'objects': [{{'name': 'A', 'components': [{{'class': '{className}'}}]}}]}}";

    /// <summary>
    /// In the triple braces one pair is literal and the inner one inserts the fields: "'Flag':
    /// null" ends up as 'fields': {'Flag': null}. Further objects follow A as its siblings at the
    /// root, with the comma added only when there are some, because a trailing comma would change
    /// which error is raised.
    /// </summary>
    private static string Showcase(string fields, string moreObjects = "") =>
        $"{{'objects': [{{'name': 'A', 'components': [{{'class': 'FieldShowcase', 'fields': {{{fields}}}}}]}}" +
        (moreObjects.Length > 0 ? ", " + moreObjects : "") + "]}";
}
