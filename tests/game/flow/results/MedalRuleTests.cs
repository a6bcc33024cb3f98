/*
 * Checks both sides of LevelMedals: which medal a race time earns, and which sets of targets the
 * loader refuses. Both go through Level, which writes a level file with the given fields and loads
 * it as a template, so bad targets show up as a SceneDataException from the load and never reach
 * the medal rule.
 */
namespace Foamride.Game.Tests.Flow.Results;

/// <summary>A level's time targets give the medal, and a level file whose targets are not positive and rising is refused.</summary>
public sealed class MedalRuleTests : IDisposable
{
    private const string File = "levels/level-01.json";
    private readonly DataFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// A target is met by a time equal to it: 50 still earns silver and 50.01 drops to bronze.
    /// Not-a-number, negative and zero times earn nothing, although the last two lie below the gold
    /// target.
    /// </summary>
    public static TheoryData<float, Medal> Times => new()
    {
        // targets 40 / 50 / 60 s
        { 12f, Medal.Gold },
        { 40f, Medal.Gold },
        { 40.004f, Medal.Gold },    // 40.00 to the hundredth, as the screen shows it
        { 40.01f, Medal.Silver },
        { 50f, Medal.Silver },
        { 50.01f, Medal.Bronze },
        { 60f, Medal.Bronze },
        { 60.01f, Medal.None },
        { 600f, Medal.None },
        { float.NaN, Medal.None },
        { -1f, Medal.None },
        { 0f, Medal.None },         // a race that was never timed
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void TheTime_EarnsTheBestMedalWhoseTargetItMeets(float raceTime, Medal medal)
    {
        var medals = Level("'_goldTime': 40, '_silverTime': 50, '_bronzeTime': 60");

        Assert.Equal(medal, medals.For(raceTime));
    }

    /// <summary>
    /// Each target is compared with the one before it, so the later field is the one named: gold 70
    /// with silver 50 blames _silverTime. Equal targets are refused too.
    /// </summary>
    public static TheoryData<string, string, string, string> BadTargets => new()
    {
        // fields, field named, expected, found
        { "'_goldTime': 0, '_silverTime': 50, '_bronzeTime': 60", "_goldTime", "a number > 0", "0" },
        { "'_goldTime': 40, '_silverTime': 40, '_bronzeTime': 60", "_silverTime", "a number > _goldTime (40)", "40" },
        { "'_goldTime': 40, '_silverTime': 50, '_bronzeTime': 45", "_bronzeTime", "a number > _silverTime (50)", "45" },
        { "'_goldTime': 70, '_silverTime': 50, '_bronzeTime': 60", "_silverTime", "a number > _goldTime (70)", "50" },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void TargetsThatAreNotPositiveAndRising_AreRefused_WithFileAndField(string fields, string field, string expected, string found)
    {
        var error = Assert.Throws<SceneDataException>(() => Level(fields));

        Assert.Equal($"{File}: $.objects[0].components[0].fields.{field}: expected {expected}, found {found}", error.Message);
    }

    [Fact]
    public void ALevelThatLeavesATargetOut_IsRefused()
    {
        var error = Assert.Throws<SceneDataException>(() => Level("'_goldTime': 40, '_silverTime': 50"));

        Assert.Contains("the required field _bronzeTime of LevelMedals", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Doubled braces give literal ones in the interpolated string. LevelMedals must stay the only
    /// component of the first object, because the expected messages spell out that path.
    /// </summary>
    private LevelMedals Level(string fields) => files
        .Write(File, $"{{ 'objects': [ {{ 'name': 'Level 1', 'components': [ {{ 'class': 'LevelMedals', 'fields': {{ {fields} }} }} ] }} ] }}")
        .Library().LoadTemplate(File).GetComponent<LevelMedals>()!;
}
