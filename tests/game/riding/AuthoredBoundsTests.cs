/*
 * Each test writes a small scene template to a data folder, loads it through the asset library
 * with the game's own types, and checks whether the load is refused. Single-number cases go
 * through Load, which formats the value and hands it to LoadComponent; the Player cases call
 * LoadComponent directly because they set several fields at once. Refused values are paired with
 * values just inside the same limits, so a check that is too strict fails as well as one that is
 * too lax.
 */
using System.Globalization;

namespace Foamride.Game.Tests.Riding;

/// <summary>Riding values that would break or hang a run are refused when the data loads, naming the file and the field.</summary>
public class AuthoredBoundsTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point: under a comma culture 0.009 would become
    /// 0,009 and no longer be one JSON number.
    /// </summary>
    private static void Load(string component, string field, float value) =>
        LoadComponent(component, $"'{field}': {value.ToString(CultureInfo.InvariantCulture)}");

    private static void LoadComponent(string component, string fields)
    {
        // The component is the first on the first object, which fixes the path the refusal test
        // expects. The Jet child is there so that references to Systems/Jet have a target.
        using var files = new DataFiles().Write("templates/systems.json",
            $"{{ 'objects': [ {{ 'name': 'Systems', 'children': [ {{ 'name': 'Jet', 'components': [ {{ 'class': 'ParticleSystem' }} ] }} ], " +
            $"'components': [ {{ 'class': '{component}', 'fields': {{ {fields} }} }} ] }} ] }}");
        new AssetLibrary(AssetsRoot.Locate(files.Root), TestChairs.GameTypes).LoadTemplate("templates/systems.json");
    }

    [Theory]
    [InlineData("PlayerMovementSystem", "_maxOffcetX", 0f)]         // divides the offset to the target
    [InlineData("PlayerMovementSystem", "_maxOffcetX", -4f)]        // an empty course range: the clamp is upside down
    [InlineData("PlayerMovementSystem", "_speed", 0f)]              // divides the jet's speed
    [InlineData("PlayerMovementSystem", "_speed", -14f)]
    [InlineData("PlayerStoppingCheckSystem", "_minSpeedToLose", 0f)]      // the speed comes to rest up to 0.01 short of 0
    [InlineData("PlayerStoppingCheckSystem", "_minSpeedToLose", 0.009f)]
    [InlineData("FuelControlSystem", "_fuelDecreaseSecs", 0f)]      // a unit burnt every frame
    public void ARunBreakingValue_IsRefusedWithTheFileAndFieldNamed(string component, string field, float value)
    {
        var error = Assert.Throws<SceneDataException>(() => Load(component, field, value));
        Assert.Equal("templates/systems.json", error.File);
        Assert.Equal($"$.objects[0].components[0].fields.{field}", error.JsonPath);
    }

    /// <summary>
    /// There is no assertion: a load that throws fails the case.
    /// </summary>
    [Theory]
    [InlineData("PlayerMovementSystem", "_maxOffcetX", 0.5f)]
    [InlineData("PlayerMovementSystem", "_speed", 0.1f)]
    [InlineData("PlayerStoppingCheckSystem", "_minSpeedToLose", 0.01f)]  // the dead zone itself: a stopped chair loses
    [InlineData("FuelControlSystem", "_fuelDecreaseSecs", 0.05f)]
    public void AValueWithinItsBound_Loads(string component, string field, float value) => Load(component, field, value);

    /// <summary>
    /// Each row leaves out one of the three. The last still gives _chairMotionProperties, but
    /// without ChairDownPart, so the nested field itself is checked.
    /// </summary>
    [Theory]
    [InlineData("_fireExtinguisherParticleSystem", "'_ragdoll': {'ref': 'Systems/Jet'}, '_chairMotionProperties': {'ChairDownPart': {'ref': 'Systems/Jet'}}")]
    [InlineData("_ragdoll", "'_fireExtinguisherParticleSystem': {'ref': 'Systems/Jet'}, '_chairMotionProperties': {'ChairDownPart': {'ref': 'Systems/Jet'}}")]
    [InlineData("ChairDownPart", "'_fireExtinguisherParticleSystem': {'ref': 'Systems/Jet'}, '_ragdoll': {'ref': 'Systems/Jet'}, '_chairMotionProperties': {'MaxChairRotateY': 10}")]
    public void APlayerWithoutTheJetTheRiderOrTheWheelBaseItIsMovedBy_IsRefused(string missing, string fields)
    {
        var error = Assert.Throws<SceneDataException>(() => LoadComponent("Player", fields));
        Assert.Contains(missing, error.Expected, StringComparison.Ordinal);
    }

    [Fact]
    public void APlayerNamingAllThree_Loads() =>
        LoadComponent("Player", "'_fireExtinguisherParticleSystem': {'ref': 'Systems/Jet'}, '_ragdoll': {'ref': 'Systems/Jet'}, " +
            "'_chairMotionProperties': {'ChairDownPart': {'ref': 'Systems/Jet'}}");
}
