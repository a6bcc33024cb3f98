/*
 * Writes a template holding one LevelCompleteSystem, loads it through the asset library and checks
 * either the loaded value or the exact error text. The data files belong to the test instance and
 * are disposed with it.
 */
namespace Foamride.Game.Tests.Track;

/// <summary>A roll-out that never slows would never reach Victory, so its rate is refused when the data loads.</summary>
public sealed class FinishDataTests : IDisposable
{
    private const string File = "templates/systems.json";
    private readonly DataFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The argument goes into the JSON as raw text, not as a quoted string, so "-1.5" is read as a
    /// number and the error can quote it unchanged.
    /// </summary>
    private DataFiles Systems(string deceleration) => files.Write(File,
        $"{{ 'objects': [ {{ 'name': 'Finish', 'components': [ {{ 'class': 'LevelCompleteSystem', 'fields': {{ '_playerDecelerationSpeed': {deceleration} }} }} ] }} ] }}");

    [Theory]
    [InlineData("0")]
    [InlineData("-1.5")]
    public void DecelerationNotAboveZero_IsRefused_WithFileAndField(string deceleration)
    {
        var error = Assert.Throws<SceneDataException>(() => Systems(deceleration).Library().LoadTemplate(File));

        Assert.Equal($"{File}: $.objects[0].components[0].fields._playerDecelerationSpeed: expected a number > 0, found {deceleration}", error.Message);
    }

    [Fact]
    public void PositiveDeceleration_Loads()
    {
        var system = Systems("0.5").Library().LoadTemplate(File).GetComponent<LevelCompleteSystem>()!;

        Assert.Equal(0.5f, system.Read("_playerDecelerationSpeed"));
    }

    [Fact]
    public void DecelerationLeftOut_IsRefused()
    {
        // Written by hand because Systems always sets the field; here the component has no fields
        // at all, and no default may stand in for the missing rate.
        files.Write(File, "{ 'objects': [ { 'name': 'Finish', 'components': [ { 'class': 'LevelCompleteSystem' } ] } ] }");

        var error = Assert.Throws<SceneDataException>(() => files.Library().LoadTemplate(File));

        Assert.Equal($"{File}: $.objects[0].components[0]: expected the required field _playerDecelerationSpeed of LevelCompleteSystem, found no fields", error.Message);
    }
}
