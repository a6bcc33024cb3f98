using Foamride.Engine.Data;
using Foamride.Engine.Fx;

namespace Foamride.Engine.Tests.Data;

/// <summary>Names particle systems that must end by themselves, and one that may loop.</summary>
public sealed class OneShotHolder : Component
{
    [OneShot] public ParticleSystem? Effect;
    [OneShot] public ParticleSystem[] Effects = [];
    public ParticleSystem? Free;
}

/// <summary>A field marked one-shot refuses a looping particle system when the file loads.</summary>
public sealed class OneShotCheckTests : IDisposable
{
    private const string Fields = "$.objects[0].components[0].fields";
    private readonly string root = Directory.CreateTempSubdirectory("foamride-oneshot-").FullName;

    public OneShotCheckTests()
    {
        Write("templates/burst.json", Emitter("Burst", looping: false));
        Write("templates/loop.json", Emitter("Smoke", looping: true));
        Write("templates/loop-child.json", Emitter("Burst", looping: false, child: "{'name': 'Embers', 'components': [" + System(true) + "]}"));
        Write("templates/idle-loop-child.json", Emitter("Burst", looping: false, child: "{'name': 'Embers', 'active': false, 'components': [" + System(true) + "]}"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("'Effect': {'template': 'templates/burst.json'}")]
    [InlineData("'Effect': {'template': 'templates/idle-loop-child.json'}")] // an inactive child does not play with it
    [InlineData("'Effects': [{'template': 'templates/burst.json'}, {'template': 'templates/burst.json'}]")]
    [InlineData("'Free': {'template': 'templates/loop.json'}")]
    [InlineData("'Effect': null")]
    public void OneShotSystems_AndUnmarkedFields_Load(string fields)
    {
        Write("scenes/case.json", Holder(fields));

        Assert.NotNull(Library().ReadObjects("scenes/case.json"));
    }

    [Theory]
    [InlineData("'Effect': {'template': 'templates/loop.json'}", $"{Fields}.Effect", "\"Smoke\"")]
    [InlineData("'Effect': {'template': 'templates/loop-child.json'}", $"{Fields}.Effect", "\"Embers\"")]
    [InlineData("'Effects': [{'template': 'templates/burst.json'}, {'template': 'templates/loop.json'}]", $"{Fields}.Effects[1]", "\"Smoke\"")]
    // Its own fields are bound after the reference to it: the check waits for the whole file.
    [InlineData("'Effect': {'ref': 'Local'}", $"{Fields}.Effect", "\"Local\"")]
    public void ALoopingSystem_IsRefusedWhereItIsNamed(string fields, string jsonPath, string looping)
    {
        Write("scenes/case.json", Holder(fields));

        var error = Assert.Throws<SceneDataException>(() => Library().ReadObjects("scenes/case.json"));

        Assert.Equal("scenes/case.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains("ends by itself", error.Message, StringComparison.Ordinal);
        Assert.Contains($"a looping ParticleSystem on {looping}", error.Message, StringComparison.Ordinal);
    }

    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(OneShotCheckTests).Assembly));

    private static string System(bool looping) => $"{{'class': 'ParticleSystem', 'fields': {{'Looping': {(looping ? "true" : "false")}}}}}";

    private static string Emitter(string name, bool looping, string? child = null) =>
        $"{{'objects': [{{'name': '{name}', 'components': [{System(looping)}]" + (child is null ? "" : $", 'children': [{child}]") + "}]}";

    private static string Holder(string fields) =>
        $"{{'objects': [{{'name': 'Holder', 'components': [{{'class': 'OneShotHolder', 'fields': {{{fields}}}}}]}}, " +
        $"{{'name': 'Local', 'components': [{System(true)}]}}]}}";

    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
    }
}
