/*
 * Checks the shipped levels from two sides: started in a game from saved progress, and read as
 * object trees without running one. Two of the tests take the level numbers from ShippedLevels in
 * turn, and the list test ties those numbers to the count the running scene holds.
 */
using Foamride.Engine.Input;

namespace Foamride.Game.Tests.Levels;

/// <summary>The shipped levels as the game loads them: each reachable from saved progress, each with the course pieces every race needs.</summary>
public class ShippedLevelTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void FreshRun_WithProgressAtTheLevel_StartsIt_AndTheRaceScreenShowsItsNumber(int number)
    {
        var game = new ShippedGame(number, _ => new NoPointer());
        game.RunFrames(2);

        Assert.Equal(EGamestate.Game, game.State);
        Assert.Equal(number, game.Data.LevelProperites.CurrentLevelNumber);
        Assert.Equal($"Level {number}", game.Level!.Name);
        Assert.Contains($"LEVEL {number}", game.ScreenTexts(EGamestate.Game));
        Assert.Empty(game.Log.Warnings);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void TheScenesLevelList_HoldsEveryShippedLevel_InPlayOrder()
    {
        var numbers = ShippedLevels.Numbers;
        var game = new ShippedGame(1, _ => new NoPointer());
        game.RunFrames();

        Assert.True(numbers.Length >= 8, $"only {numbers.Length} levels are shipped");
        // A gap, a repeat or a wrong order fails: 1, 2, 4 would be compared with 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, numbers.Length), numbers);
        // Compares the count alone; that number N opens the level named Level N is shown by the
        // test above.
        Assert.Equal(numbers.Length, game.Data.LevelProperites.LevelsCount);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void EveryLevel_HasOneStartAndOneFinish_ItsRootAtTheOrigin_AndCheckpointsAndEnemiesFromLevelThree(int number)
    {
        var level = ShippedLevels.Template(number);

        Assert.Equal($"Level {number}", level.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, level.Transform.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, level.Transform.Rotation);
        // Inactive objects are counted too, so a second start or finish that is switched off still
        // fails.
        Assert.Single(level.GetComponentsInChildren<TrafficLightsComponent>(includeInactive: true));
        Assert.Single(level.GetComponentsInChildren<FinishTriggerComponent>(includeInactive: true));
        Assert.Single(level.GetComponentsInChildren<FinishEffectsComponent>(includeInactive: true));
        var checkpoints = level.GetComponentsInChildren<CheckPointComponent>().Count;
        var enemies = level.GetComponentsInChildren<Enemy>().Count;
        // Levels 1 and 2 are free of these minimums, but the extinguisher check below holds for
        // them too.
        if (number >= 3)
        {
            Assert.True(checkpoints >= 3, $"level {number} has {checkpoints} checkpoints");
            Assert.True(enemies >= 2, $"level {number} has {enemies} enemy chairs");
        }
        Assert.NotEmpty(level.GetComponentsInChildren<FireExtinguisherComponent>());
    }
}
