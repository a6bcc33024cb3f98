using Xunit.Abstractions;

namespace Foamride.Game.Tests.Levels;

/// <summary>
/// Every shipped level ridden through the real game (the shipped scene and level) by a pilot that steers only
/// with the pointer, reading the course as a player would. Alone on the course, a careful line takes the chair
/// across the finish without a fall in 30 to 90 seconds; in the race, with the enemy chairs on the course,
/// it still wins the level without a fall; and from level 2 on, a rider who never refuels runs dry first.
/// </summary>
public class LevelRideTests(ITestOutputHelper output)
{
    /// <summary>Far longer than any level takes: a ride that has not ended by then is stuck.</summary>
    private const int FrameLimit = 60 * 150;

    /// <summary>How close to the finish (units) the player must be when the race ends: its own chair crosses, inside the line's volume.</summary>
    private const float InReachOfTheFinish = 30f;

    public static TheoryData<int, int> LevelsAndSeeds
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var number in ShippedLevels.Numbers)
                foreach (var seed in new[] { 1, 2 }) data.Add(number, seed);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Alone_ACarefulLine_CrossesTheFinish_WithoutAFall_In30To90Seconds(int number)
    {
        var game = new ShippedGame(number, host => new CoursePilot(host));
        game.RunFrames(2);
        game.RemoveEnemies();

        var (ride, course) = Ride(game, $"level {number} alone");

        Assert.True(game.State == EGamestate.Victory, $"level {number} lost: {ride}");
        Assert.Equal((0, 0), (ride.Falls, ride.Crashes));
        Assert.True(ride.PlayerFinishedAt is not null, $"the chair stopped short of the finish: {ride}");
        Assert.InRange(ride.PlayerFinishedAt!.Value, 30f, 90f);
        Assert.True(ride.FuelAtFinish > 0, $"the tank was empty at the finish: {ride}");
        Assert.Equal(0, ride.PlayerBreaks);
        Assert.True(course.PlayerProgress >= course.Course.FinishProgress);
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void InTheRace_ACarefulLine_WinsTheLevel_WithoutAFall(int number, int seed)
    {
        var game = new ShippedGame(number, host => new CoursePilot(host), seed);

        var (ride, course) = Ride(game, $"level {number} in the race, seed {seed}");

        Assert.True(game.Events.RaceIsStarted, "the lights never went green");
        Assert.True(game.State == EGamestate.Victory, $"level {number} lost: {ride}");
        Assert.Equal((0, 0), (ride.Falls, ride.Crashes));
        Assert.True(course.PlayerProgress >= course.Course.FinishProgress - InReachOfTheFinish,
            $"the race ended with the player {course.Course.FinishProgress - course.PlayerProgress:F0} units short of the finish: {ride}");
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.FromTwo), MemberType = typeof(ShippedLevels))]
    public void ARiderWhoNeverRefuels_RunsDry_BeforeTheFinish(int number)
    {
        var game = new ShippedGame(number, host => new CoursePilot(host) { TakePickUps = false });
        game.RunFrames(2);
        Assert.True(game.SinkPickUps() > 0);

        var (ride, course) = Ride(game, $"level {number} without pick-ups");

        Assert.Equal(EGamestate.Lose, game.State);
        Assert.Equal((0, 0, 0), (game.Data.FuelStorage.FuelAmount, ride.Falls, ride.PickUps));
        Assert.Equal(GameFailType.Stopping, ride.Failure);
        Assert.True(course.PlayerProgress < course.Course.FinishProgress - 20f);
    }

    /// <summary>Rides until the result screen, then says how it went.</summary>
    private (RideLog Ride, EnemiesMovementSystem Course) Ride(ShippedGame game, string name)
    {
        var ended = game.RunUntil(() => game.State is EGamestate.Victory or EGamestate.Lose, FrameLimit);
        var course = game.Host.Scene.FindFirst<EnemiesMovementSystem>()!;
        output.WriteLine($"{name}: {game.State} at {game.Seconds:F1} s, {course.PlayerProgress:F0} of {course.Course.FinishProgress:F0} units; "
            + $"{game.Ride}; fuel {game.Data.FuelStorage.FuelAmount}, place {game.Data.PlayerPlace}");
        Assert.True(ended, $"{name}: no result after {FrameLimit} frames");
        return (game.Ride, course);
    }
}
