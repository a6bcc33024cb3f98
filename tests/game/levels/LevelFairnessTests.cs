namespace Foamride.Game.Tests.Levels;

/// <summary>
/// What makes a level fair, measured on the course as the file lays it out (progress along the centre line,
/// offset across it) by the level check the game ships: hazards in plain view, never at a bend's exit, always
/// with a way past; checkpoints out of the bends and clear of the hazards; pick-ups on the road and out of
/// harm's way; and the check finds no rule broken.
/// </summary>
public class LevelFairnessTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Hazards_AreInViewForAtLeastASecondAndAHalf_NoneAtABendsExit(int number)
    {
        var check = ShippedLevels.Check(number);

        foreach (var hazard in check.Sights)
        {
            Assert.True(hazard.Sight >= LevelRules.BoostedTopSpeed * LevelRules.SightSeconds,
                $"level {number}: {hazard.Name} at {hazard.At:F0} is {hazard.Sight:F0} units past the bend or start before it");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void EveryStretch_LeavesAClearLine(int number)
    {
        var check = ShippedLevels.Check(number);

        Assert.Equal((int)(check.Length / LevelRules.ClearLineStep) + 1, check.ClearLine.Length);
        foreach (var sample in check.ClearLine)
        {
            Assert.True(sample.FreeWidth > LevelRules.MinFreeWidth,
                $"level {number}: no way past at {sample.Progress:F1} ({string.Join(", ", sample.HazardsThere)})");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Checkpoints_LieOnStraights_ClearOfTheHazards_AndTheFirstTwoComeBeforeAnyHazard(int number)
    {
        var check = ShippedLevels.Check(number);

        foreach (var (name, at, fromBend, toBend, toHazard) in check.Checkpoints)
        {
            Assert.True(fromBend >= LevelRules.BendLength, $"level {number}: {name} at {at:F0} is inside the bend before it");
            Assert.True(toBend >= LevelRules.BendLength, $"level {number}: {name} at {at:F0} is inside the bend after it");
            Assert.True(toHazard >= LevelRules.RespawnRunUp, $"level {number}: {name} at {at:F0} is {toHazard:F0} units before a hazard");
        }
        if (check.FirstHazard is { } first)
            Assert.True(check.CheckpointsBeforeFirstHazard >= 2, $"level {number}: fewer than two checkpoints before the first hazard at {first:F0}");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void PickUpsAndSpeedLanes_LieOnTheRoad_OutOfHarmsWay(int number)
    {
        var check = ShippedLevels.Check(number);

        Assert.NotEmpty(check.Helps);
        foreach (var help in check.Helps)
        {
            Assert.InRange(help.Offset, -LevelRules.HalfWidth, LevelRules.HalfWidth);
            Assert.InRange(help.Progress, 0f, check.Length);
            Assert.True(help.Harm is null, $"level {number}: {help.Name} at {help.Progress:F0} overlaps {help.Harm}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void TheLevelCheck_FindsNoRuleBroken_AndEnoughFuelAtTopSpeed(int number)
    {
        var check = ShippedLevels.Check(number);

        Assert.Empty(check.Problems);
        Assert.True(check.FuelAtFinish > 0f, $"level {number}: {check.FuelAtFinish:F0} fuel at the finish");
        Assert.InRange(check.TimeAtTopSpeed, 20f, 90f);
    }
}
