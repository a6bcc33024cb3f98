/*
 * Loads a minimal game scene from written data files, once with an empty level list and once with
 * one level. Each test writes the scene file, then Host adds the config and level files and builds
 * the host, and LoadSceneNow brings up the scene or throws.
 */
namespace Foamride.Game.Tests.Flow;

/// <summary>The level list is authored in the game scene; a scene without levels is refused as bad data.</summary>
public sealed class LevelListDataTests : IDisposable
{
    private readonly DataFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The argument is pasted in as raw JSON for the _levels field, so it has to be a whole array.
    /// With the $$ prefix single braces stay literal and only the double ones insert a value.
    /// </summary>
    private static string Scene(string levels) => $$"""
        { 'objects': [
          { 'name': 'Framework', 'components': [
            { 'class': 'Bootstrap', 'fields': { 'config': { 'asset': 'config/game-config.json' } } },
            { 'class': 'GameStateInstaller', 'fields': { 'useArray': true, 'getFromScene': true, 'gameStatesOrder': ['Load', 'Game'] } },
            { 'class': 'PlayerDataInstaller' },
            { 'class': 'InjectionsInstaller' } ] },
          { 'name': 'Load', 'components': [ { 'class': 'GameStateSetuper', 'fields': { 'type': 'Load', 'allowedTransitions': ['Game'] } } ],
            'children': [ { 'name': 'Level', 'components': [ { 'class': 'LevelLoadingSystem', 'fields': { '_levels': {{levels}} } } ] } ] },
          { 'name': 'Game', 'components': [ { 'class': 'GameStateSetuper', 'fields': { 'type': 'Game' } } ] } ] }
        """;

    private Engine.Host Host()
    {
        // The level file is written for both tests, so the empty list fails for being empty and
        // not for a missing template.
        files.Write("config/game-config.json", "{ 'class': 'GameConfig' }")
            .Write("levels/level-01.json", "{ 'objects': [ { 'name': 'Course 1' } ] }");
        return TestHost.Create(TestHost.Options(), new SceneRegistry(files.Library()));
    }

    [Fact]
    public void EmptyLevelList_StopsTheSceneStart_NamingTheFileAndTheField()
    {
        files.Write(SceneRegistry.GameScene, Scene("[]"));
        var host = Host();

        var error = Assert.Throws<SceneDataException>(() => host.LoadSceneNow(0));

        // The full text is compared because it has to lead an author to the file, the object by
        // its parent path, and the field.
        Assert.Equal("scenes/game.scene.json: object 'Load/Level', LevelLoadingSystem._levels: expected at least one level template, found an empty list", error.Message);
    }

    [Fact]
    public void ListedLevel_IsCopiedIntoTheScene()
    {
        files.Write(SceneRegistry.GameScene, Scene("[ { 'template': 'levels/level-01.json' } ]"));
        var host = Host();

        host.LoadSceneNow(0);

        // The name "Course 1" occurs only in the level file, so finding it proves that the
        // template's content reached the scene.
        Assert.NotNull(host.Scene.Find("Course 1"));
    }
}
