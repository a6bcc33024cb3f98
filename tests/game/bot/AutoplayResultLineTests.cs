namespace Foamride.Game.Tests.Bot;

/// <summary>
/// The bot's one line per result, in the shipped game: the level, won or lost and why, the place where enemy
/// chairs ride, the race time, and the progress as the result button saved it (logged in the next run).
/// </summary>
public sealed class AutoplayResultLineTests
{
    private const int FrameLimit = 60 * 150;

    [Fact]
    public void AWin_NamesPlaceAndTime_AndTheProgressAsSaved()
    {
        var game = new ShippedGame(3, host => new AutoPlayer(host));
        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, FrameLimit));
        var (place, time) = (game.Data.PlayerPlace, RaceTimeText.Seconds(game.Data.RaceTime));
        Assert.Empty(Lines(game));

        // The bot reads the screen, presses the button, and the next run comes up.
        Assert.True(game.RunUntil(() => game.State == EGamestate.Game && Lines(game).Count > 0, 300));

        Assert.Equal([$"Autoplay: level 3 won, place {place}, time {time} s; progress 3 won, next level 4."], Lines(game));
        Assert.InRange(place, 1, 3);
    }

    [Fact]
    public void ALoss_NamesTheReason_AndNoPlaceWhereNoEnemyChairsRide()
    {
        var game = new ShippedGame(2, host => new AutoPlayer(host));
        game.RunFrames(2);
        Assert.True(game.SinkPickUps() > 0);
        Assert.True(game.RunUntil(() => game.State == EGamestate.Lose, FrameLimit), $"not lost: {game.State}, {game.Ride}");
        var time = RaceTimeText.Seconds(game.Data.RaceTime);

        Assert.True(game.RunUntil(() => game.State == EGamestate.Game && Lines(game).Count > 0, 300));

        Assert.Equal([$"Autoplay: level 2 lost (out of fuel), time {time} s; progress 1 won, next level 2."], Lines(game));
    }

    private static List<string> Lines(ShippedGame game) => game.Log.Infos.Where(l => l.StartsWith("Autoplay:", StringComparison.Ordinal)).ToList();
}
