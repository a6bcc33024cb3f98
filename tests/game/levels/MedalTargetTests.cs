using Foamride.Engine.Input;
using Xunit.Abstractions;

namespace Foamride.Game.Tests.Levels;

/// <summary>
/// The medal targets of every shipped level, tried in the built game (the shipped scene and level, headless at
/// 60 frames a second) by riders alone on the course, so that the time is the rider's own: the autoplay bot's
/// clean run earns gold, and a rider who only holds the pointer at the middle of the screen earns at most bronze.
/// </summary>
public class MedalTargetTests(ITestOutputHelper output)
{
    /// <summary>Far longer than any level takes: a ride that has not ended by then is stuck.</summary>
    private const int FrameLimit = 60 * 200;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void TheBotsCleanRun_EarnsGold(int number)
    {
        var game = new ShippedGame(number, host => new AutoPlayer(host));

        var result = RideAlone(game, $"level {number}, the bot");

        Assert.Equal(EGamestate.Victory, game.State);
        Assert.Equal(0, game.Ride.Falls);
        Assert.Equal((number, Medal.Gold, 0), (result!.Level, result.Medal, result.Place));
        Assert.True(result.BeatBest, "a first win is a new best");
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void ARiderWhoOnlyHoldsAtTheMiddle_EarnsAtMostBronze(int number)
    {
        var game = new ShippedGame(number, _ => new HoldAtTheMiddle());

        var result = RideAlone(game, $"level {number}, held at the middle");

        if (game.State == EGamestate.Victory) Assert.InRange(result!.Medal, Medal.None, Medal.Bronze);
        else Assert.Equal(EGamestate.Lose, game.State);
        Assert.Empty(game.Log.Errors);
    }

    private FinishedRace? RideAlone(ShippedGame game, string name)
    {
        game.RunFrames(2);
        game.RemoveEnemies();
        var ended = game.RunUntil(() => game.State is EGamestate.Victory or EGamestate.Lose, FrameLimit);
        var result = game.Host.Scene.FindFirst<RaceResultSystem>()!.Result;
        var medals = game.Level!.GetComponent<LevelMedals>();
        Assert.True(medals is not null, $"{name}: the level's root object carries no {nameof(LevelMedals)}");
        output.WriteLine($"{name}: {game.State}, race time {RaceTimeText.Seconds(game.Data.RaceTime)} s, medal {result?.Medal.ToString() ?? "-"} "
            + $"(targets {medals.GoldTime} / {medals.SilverTime} / {medals.BronzeTime} s); {game.Ride}");
        Assert.True(ended, $"{name}: no result after {FrameLimit} frames");
        return result;
    }

    /// <summary>Up for a moment while the level shows, then held at the middle of the 540 x 960 screen for good.</summary>
    private sealed class HoldAtTheMiddle : IPointerSource
    {
        public PointerSample Sample(long frame) => new(frame > 20, new Vector2(270f, 480f));
    }
}
