namespace Foamride.Game.Tests.Levels;

/// <summary>The level check on level files of the tests' own, each breaking one rule: the check names that rule, and only it.</summary>
public class LevelCheckTests
{
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "hazard-after-bend.json", LevelCheck.SightRule },
        { "little-fuel.json", LevelCheck.FuelRule },
        { "no-finish.json", LevelCheck.FinishRule },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ALevelBreakingOneRule_FailsTheCheck_WithThatRuleNamed(string file, string rule)
    {
        var check = Fixture(file);

        Assert.Equal([rule], check.Problems.Select(p => p.Rule).Distinct());
    }

    [Fact]
    public void AHazardAtABendsExit_IsMeasuredFromTheBend_AndTooLittleFuel_RunsDryWhereTheTankEnds()
    {
        var bend = Fixture("hazard-after-bend.json");
        var fuel = Fixture("little-fuel.json");

        var barrier = Assert.Single(bend.Sights);
        Assert.Equal("Stretch 2/Barrier 1", barrier.Name);
        Assert.InRange(barrier.Sight, 3f, 6f);
        // 100 units of fuel at 0.3 s a unit and 12 units a second: 360 units of road.
        Assert.Equal(400f, fuel.Length, 0.01f);
        Assert.Equal(360f, fuel.RunsDryAt!.Value, 0.5f);
        Assert.Equal(100, fuel.FuelOffered);
        Assert.Equal(400f / 12f / 0.3f, fuel.FuelNeeded, 0.01f);
    }

    private static LevelCheck Fixture(string file) =>
        new(GameAssets.Library.ReadTemplateFile(Path.Combine(AppContext.BaseDirectory, "levels", "fixtures", file)), ShippedLevels.Fuel);
}
