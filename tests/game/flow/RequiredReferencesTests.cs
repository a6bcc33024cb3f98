/*
 * Loads a one-object template whose first component lacks one required field, and checks that the
 * load fails with a message naming that field. Each row of Cases supplies the class, the fields
 * given and the field left out; the test method writes them into a file through DataFiles and
 * loads it back.
 */
namespace Foamride.Game.Tests.Flow;

/// <summary>Components that cannot work without an authored reference refuse a file that leaves it out.</summary>
public sealed class RequiredReferencesTests : IDisposable
{
    private const string File = "templates/case.json";
    private readonly DataFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The four text references of VictoryUIScreen, shared by its two rows so that each row lacks
    /// just the button or just the badge.
    /// </summary>
    private const string VictoryTexts = "'_playerPlaceText': { 'ref': 'Case/Text' }, '_raceTimeText': { 'ref': 'Case/Text' }, "
        + "'_bestTimeText': { 'ref': 'Case/Text' }, '_medalText': { 'ref': 'Case/Text' }";

    public static TheoryData<string, string, string> Cases => new()
    {
        // class, the fields the file gives, the field it left out
        { "LevelLoadingSystem", "{}", "_levels" },
        { "TrafficLightsComponent", "{ '_disableLights': [] }", "_greenLight" },
        { "GameUIScreen", "{ '_levelNumberText': { 'ref': 'Case/Text' }, '_fuelAmountSlider': { 'ref': 'Case/Slider' } }", "_startWindow" },
        { "GameUIScreen", "{ '_startWindow': { 'ref': 'Case/Text' }, '_fuelAmountSlider': { 'ref': 'Case/Slider' } }", "_levelNumberText" },
        { "LoseUIScreen", "{ '_playerPlaceText': { 'ref': 'Case/Text' } }", "_restartButton" },
        { "VictoryUIScreen", $"{{ {VictoryTexts}, '_medalBadge': {{ 'ref': 'Case/Image' }} }}", "_nextLevelButton" },
        { "VictoryUIScreen", $"{{ {VictoryTexts}, '_nextLevelButton': {{ 'ref': 'Case/Button' }} }}", "_medalBadge" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MissingReference_IsRefused_NamingTheField(string className, string fields, string missing)
    {
        // The children carry one component of each kind, so that references such as 'Case/Text'
        // have a target and the missing field is the only thing left to refuse.
        files.Write(File, $$"""
            { 'objects': [ { 'name': 'Case',
              'components': [ { 'class': '{{className}}', 'fields': {{fields}} } ],
              'children': [
                { 'name': 'Text', 'components': [ { 'class': 'UiText' } ] },
                { 'name': 'Slider', 'components': [ { 'class': 'UiSlider' } ] },
                { 'name': 'Image', 'components': [ { 'class': 'UiImage' } ] },
                { 'name': 'Button', 'components': [ { 'class': 'UiButton' } ] } ] } ] }
            """);

        var error = Assert.Throws<SceneDataException>(() => files.Library().LoadTemplate(File));

        // The whole message is compared, so the tested component must stay the first one of the
        // first object.
        Assert.Equal($"{File}: $.objects[0].components[0].fields: expected the required field {missing} of {className}, found none", error.Message);
    }
}
