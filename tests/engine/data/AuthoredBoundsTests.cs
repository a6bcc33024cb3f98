/*
 * Writes small JSON files into a temporary asset root, loads them with an AssetLibrary and checks
 * either the full text of the SceneDataException or the values that reached the component. Two
 * tables supply the refused inputs, one for fixed bounds and one for the order between fields. The
 * remaining tests cover values that load and an override on a placed template. JSON is written
 * here with single quotes, which Write turns into double quotes.
 */
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>
/// Fields marked [Positive] or [AtLeast] refuse authored numbers outside their bound, wherever they are set;
/// fields marked [Above] refuse a number not above their partner field's.
/// </summary>
public sealed class AuthoredBoundsTests : IDisposable
{
    private const string Level = "levels/level-01.json";
    /// <summary>
    /// Must match the nesting that Runner and Ordered build: one object with one component.
    /// </summary>
    private const string Fields = "$.objects[0].components[0].fields";
    private readonly string root = Directory.CreateTempSubdirectory("foamride-bounds-").FullName;

    /// <summary>
    /// xUnit creates an instance for each case, so every case starts with its own folder and this
    /// template. Its speed of 2 is within bounds, so only an override can make it fail.
    /// </summary>
    public AuthoredBoundsTests() =>
        Write("templates/runner.json", "{ 'objects': [ { 'name': 'Runner', 'components': [ { 'class': 'BoundedRunner', 'fields': { '_speed': 2 } } ] } ] }");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Array elements are checked one by one: in [0, 2, -0.5] the first two meet the bound of 0,
    /// and the error names index 2.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfBounds => new()
    {
        // fields, JSON path, expected, found
        { "'_speed': -1", $"{Fields}._speed", "a number > 0", "-1" },
        { "'_speed': 0", $"{Fields}._speed", "a number > 0", "0" },
        { "'_minSpeedToLose': 0.009", $"{Fields}._minSpeedToLose", "a number >= 0.01", "0.009" },
        { "'Laps': 0", $"{Fields}.Laps", "a number > 0", "0" },
        { "'Offsets': [0, 2, -0.5]", $"{Fields}.Offsets[2]", "a number >= 0", "-0.5" },
        { "'Gears': [1, 0]", $"{Fields}.Gears[1]", "a number > 0", "0" },
        { "'Trim': -6", $"{Fields}.Trim", "a number >= -5", "-6" },
        { "'Gait': { 'Stride': -2 }", $"{Fields}.Gait.Stride", "a number > 0", "-2" },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void NumberOutsideItsBound_IsRefused_WithFileAndField(string fields, string jsonPath, string expected, string found)
    {
        Write(Level, Runner(fields));

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate(Level));

        // The whole message is compared, so a change of wording in the loader breaks these cases.
        Assert.Equal($"{Level}: {jsonPath}: expected {expected}, found {found}", error.Message);
    }

    [Fact]
    public void NumbersOnTheBound_AndFieldsTheFileLeavesAlone_Stand()
    {
        // 0.01, 0 and -5 equal their inclusive bounds, which must be accepted.
        Write(Level, Runner("'_minSpeedToLose': 0.01, 'Offsets': [0, 3], 'Trim': -5, 'Gait': { 'Sway': -1 }"));

        var runner = Library().LoadTemplate(Level).GetComponent<BoundedRunner>()!;

        Assert.Equal(0.01f, runner.MinSpeedToLose);
        Assert.Equal([0f, 3f], runner.Offsets);
        Assert.Equal(-5, runner.Trim);
        // Never set by the file: the constructor's values stand unchecked.
        Assert.Equal((-1f, -1), (runner.Speed, runner.Laps));
        // The file sets only Sway, so Stride keeps the 1 from code.
        Assert.Equal((1f, -1f), (runner.Gait!.Stride, runner.Gait.Sway));
    }

    [Fact]
    public void OverrideOfAPlacedTemplate_IsCheckedToo()
    {
        // The key '.' addresses the root of the placed template, which carries the BoundedRunner.
        // The error must name the level holding the override, not the template.
        Write(Level, "{ 'objects': [ { 'place': 'templates/runner.json', 'overrides': { '.': { 'BoundedRunner': { 'Gait': { 'Stride': 0 } } } } } ] }");

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate(Level));

        Assert.Equal($"{Level}: $.objects[0].overrides['.'].BoundedRunner.Gait.Stride: expected a number > 0, found 0", error.Message);
    }

    /// <summary>
    /// A partner missing from the file counts with its value from code: 0.5 is compared with
    /// First's 1. In the last row Third comes before Second in the file, yet 20 is still judged
    /// against 25.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfOrder => new()
    {
        // fields, JSON path, expected, found
        { "'First': 10, 'Second': 10, 'Third': 30", $"{Fields}.Second", "a number > First (10)", "10" },
        { "'First': 10, 'Second': 20, 'Third': 15", $"{Fields}.Third", "a number > Second (20)", "15" },
        { "'Second': 0.5", $"{Fields}.Second", "a number > First (1)", "0.5" },
        // The partner the file set is named when the marked field keeps its code's value.
        { "'Second': 5", $"{Fields}.Second", "a number < Third (3)", "5" },
        { "'Third': 20, 'Second': 25", $"{Fields}.Third", "a number > Second (25)", "20" },
    };

    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void FieldsMarkedAbove_OutOfOrder_AreRefused_WithFileAndField(string fields, string jsonPath, string expected, string found)
    {
        Write(Level, Ordered(fields));

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate(Level));

        Assert.Equal($"{Level}: {jsonPath}: expected {expected}, found {found}", error.Message);
    }

    [Fact]
    public void FieldsMarkedAbove_InOrder_Load()
    {
        // The order of the keys does not matter; the values do: 30.5 < 60 < 90.
        Write(Level, Ordered("'Third': 90, 'First': 30.5, 'Second': 60"));

        var targets = Library().LoadTemplate(Level).GetComponent<OrderedTargets>()!;

        Assert.Equal((30.5f, 60f, 90), (targets.First, targets.Second, targets.Third));
    }

    private static string Ordered(string fields) => $"{{ 'objects': [ {{ 'name': 'T', 'components': [ {{ 'class': 'OrderedTargets', 'fields': {{ {fields} }} }} ] }} ] }}";

    private static string Runner(string fields) => $"{{ 'objects': [ {{ 'name': 'R', 'components': [ {{ 'class': 'BoundedRunner', 'fields': {{ {fields} }} }} ] }} ] }}";

    /// <summary>
    /// Each call gives a new library, so nothing loaded earlier is reused.
    /// </summary>
    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(AuthoredBoundsTests).Assembly));

    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Replaces every apostrophe, so no authored text can contain one as a character.
        File.WriteAllText(full, text.Replace('\'', '"'));
    }
}
