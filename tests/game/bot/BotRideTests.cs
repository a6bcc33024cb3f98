namespace Foamride.Game.Tests.Bot;

/// <summary>The bot riding the shipped game on small courses that each ask one thing of a player.</summary>
public sealed class BotRideTests
{
    private static BotRide Ride(CourseFile course, out EGamestate end)
    {
        var ride = new BotRide(course);
        end = ride.Play();
        return ride;
    }

    [Fact]
    public void ASlalomOfObstaclesAndAWallWithAGap_IsWon_WithoutAFall()
    {
        var course = new CourseFile().Straight(400)
            .Obstacle(40, 0, 2.5f).Obstacle(58, -2.2f, 3.5f).Obstacle(74, 2.2f, 3.5f)
            .Obstacle(95, -2.5f, 3f).Obstacle(95, 2.5f, 3f)            // a gap of 2 in the middle
            .Obstacle(115, -1.5f, 5f).Obstacle(131, 1.5f, 5f)          // a wall from the left, then from the right
            .Crate(160, 0).Crate(175, 2.4f).Crate(175, -2.4f)
            .PickUp(200, -2).PickUp(260, 2).Finish(320);
        using var ride = Ride(course, out var end);

        Assert.Equal(EGamestate.Victory, end);
        Assert.Equal(0, ride.Falls);
        Assert.Equal(0, ride.PropsBroken);
    }

    [Fact]
    public void ANarrowedRoadWithLoseZonesAndAHole_IsWon()
    {
        var course = new CourseFile().Straight(380)
            // The road narrows to 3 wide for 60 units: lose zones either side of it.
            .LoseZone(80, -2.75f, 2.5f, 60).LoseZone(80, 2.75f, 2.5f, 60)
            // Then lanes across the road that leave a way on one side and then the other.
            .LoseZone(150, -1f, 6f, 6).LoseZone(180, 1f, 6f, 6)
            // And a hole in the left half of the road, with the lose zone under it.
            .HoleOnTheLeft(230, 242)
            .PickUp(200, 0).Finish(300);
        using var ride = Ride(course, out var end);

        Assert.Equal(EGamestate.Victory, end);
        Assert.Equal(0, ride.Falls);
    }

    [Fact]
    public void BendsBothWays_WithObstaclesPastThem_AreWon_WithoutAFall()
    {
        var course = new CourseFile().Straight(120, 90).Straight(120, -60).Straight(200)
            .Obstacle(80, 0, 3f)
            .Obstacle(134, 0, 2.5f).Obstacle(150, -2.5f, 3f)          // past the right bend
            .Obstacle(254, 1.5f, 3f).Obstacle(270, -2f, 3f)           // past the left bend
            .PickUp(200, 2).Finish(340);
        using var ride = Ride(course, out var end);

        Assert.Equal(EGamestate.Victory, end);
        Assert.Equal(0, ride.Falls);
    }

    [Fact]
    public void ACourseLongerThanATankfull_IsWon_OnThePickUpsOffTheLine()
    {
        var course = new CourseFile().Straight(700);
        for (var k = 0; k < 9; k++) course.PickUp(150 + 60 * k, k % 2 == 0 ? 2.6f : -2.6f);
        course.Finish(640);
        using var ride = Ride(course, out var end);

        Assert.Equal(EGamestate.Victory, end);
        // A full tank rides about 340 units; 640 need at least three pick-ups' worth.
        Assert.InRange(ride.PickUpsTaken, 3, 9);
    }

    [Fact]
    public void AfterAFallAndARespawn_TheBotRidesOnWithTheNewChair()
    {
        // A wall across the whole road: no way round, so the rider is thrown and comes back at the second checkpoint.
        var course = new CourseFile().Straight(300).CheckPoint(20).CheckPoint(40).Obstacle(100, 0, 9f).Finish(250);
        using var ride = new BotRide(course);
        var respawned = new List<Player>();

        ride.Play(maxFrames: 60 * 25, started: events => events.OnPlayerRespawned += respawned.Add);

        // It rode the new chair back to the wall: a second fall, after the first respawn.
        Assert.True(ride.Falls >= 2, $"{ride.Falls} falls");
        Assert.NotEmpty(respawned);
        Assert.Equal(0, ride.Host.CallbackErrorCount);
    }
}
