using Foamride.Engine.Input;
using Xunit.Abstractions;

namespace Foamride.Game.Tests.Levels;

/// <summary>
/// The place follows skill, on the shipped levels with enemy chairs (3 to 8) and three seeds: the autoplay bot,
/// which takes pick-ups and speed lanes and keeps clear of trouble, wins nearly every race, with the nearest
/// enemy close behind on the later levels; a rider who only holds down the middle of the road never wins a
/// race from level 5 on.
/// </summary>
public class RacePlaceTests(ITestOutputHelper output)
{
    private const int FrameLimit = 60 * 150;
    private static readonly int[] Seeds = [1, 2, 3];
    private static readonly int[] RaceLevels = [3, 4, 5, 6, 7, 8];

    [Fact]
    public void TheBot_WinsAtLeastFiveOfTheSixRaces_OnEverySeed_WithTheNearestEnemyCloseBehindFromLevel5()
    {
        var far = new List<string>();
        foreach (var seed in Seeds)
        {
            var results = RaceLevels.Select(level => Race(level, seed, host => new AutoPlayer(host), "bot")).ToArray();
            Assert.True(results.Count(r => r.Won && r.Place == 1) >= 5, $"seed {seed}: the bot won only {string.Join(", ", results.Where(r => r.Won && r.Place == 1).Select(r => r.Level))}");
            far.AddRange(results.Where(r => r is { Level: >= 5, Won: true, Place: 1 } && !(r.NearestBehind < 5f)).Select(r => $"level {r.Level} seed {seed}: {r.NearestBehind:F1} s"));
        }
        Assert.True(far.Count == 0, $"the race was no race: the nearest enemy behind a winning bot {string.Join("; ", far)}");
    }

    [Fact]
    public void ARiderWhoHoldsDownTheMiddle_NeverWinsARace_FromLevel5()
    {
        var wins = new List<string>();
        foreach (var seed in Seeds)
            foreach (var level in RaceLevels.Where(l => l >= 5))
            {
                var result = Race(level, seed, host => new CoursePilot(host) { KeepsToTheMiddle = true }, "middle rider");
                if (result is { Won: true, Place: 1 }) wins.Add($"level {level} seed {seed}");
            }
        Assert.True(wins.Count == 0, $"the middle rider won {string.Join(", ", wins)}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ARiderWhoParksAfter12Seconds_NeverWins_AndRidingOnLaterFinishesBehindTheField(int level)
    {
        var pointer = new ParkThenRide();
        var game = new ShippedGame(level, host => pointer.With(new CoursePilot(host)));

        game.RunUntil(() => game.Seconds >= ParkThenRide.HoldSeconds + 200f || game.State == EGamestate.Lose, 60 * 215);
        Assert.NotEqual(EGamestate.Victory, game.State);
        if (game.State == EGamestate.Game)
        {
            pointer.RideOn = true;
            game.RunUntil(() => game.State is EGamestate.Victory or EGamestate.Lose, FrameLimit);
        }

        output.WriteLine($"level {level}: {game.State}, place {game.Data.PlayerPlace}; {game.Ride}");
        Assert.True(game.State == EGamestate.Lose || game.State == EGamestate.Victory && game.Data.PlayerPlace >= 2,
            $"level {level}: {game.State} in place {game.Data.PlayerPlace}");
    }

    /// <summary>Holds down the middle for 12 seconds, lets go, and hands the pointer to a pilot once told to ride on.</summary>
    private sealed class ParkThenRide : IPointerSource
    {
        public const float HoldSeconds = 12f;
        private IPointerSource pilot = null!;
        private long frames;

        public bool RideOn { get; set; }

        public ParkThenRide With(IPointerSource rider)
        {
            pilot = rider;
            return this;
        }

        public PointerSample Sample(long frame)
        {
            var ridden = pilot.Sample(frame); // the pilot keeps reading the course either way
            if (RideOn) return ridden;
            frames++;
            return new PointerSample(frames <= HoldSeconds * 60f, new System.Numerics.Vector2(270f, 700f));
        }
    }

    private sealed record Result(int Level, bool Won, int Place, float Time, float NearestBehind);

    private Result Race(int level, int seed, Func<Foamride.Engine.Host, IPointerSource> pointer, string rider)
    {
        var game = new ShippedGame(level, pointer, seed);
        var nearestBehind = float.PositiveInfinity;
        var hooked = false;
        var ended = game.RunUntil(() =>
        {
            if (!hooked && game.Host.Scene.FindFirst<EnemiesMovementSystem>() is { } race)
            {
                hooked = true;
                game.Events.OnPlayerCameToFinish += () => nearestBehind = NearestBehind(race);
            }
            return game.State is EGamestate.Victory or EGamestate.Lose;
        }, FrameLimit);
        Assert.True(ended, $"level {level}, seed {seed}, {rider}: no result in {FrameLimit} frames");
        var result = new Result(level, game.State == EGamestate.Victory, game.Data.PlayerPlace, game.Data.RaceTime, nearestBehind);
        output.WriteLine($"level {level}, seed {seed}, {rider}: {(result.Won ? "won" : "lost")}, place {result.Place}, time {result.Time:F2} s, "
            + $"nearest behind {result.NearestBehind:F1} s; {game.Ride}");
        return result;
    }

    /// <summary>Seconds the nearest enemy still racing needs to reach the player's progress, at its speed now.</summary>
    private static float NearestBehind(EnemiesMovementSystem race)
    {
        var nearest = float.PositiveInfinity;
        foreach (var enemy in race.Enemies)
        {
            var plan = race.GetMoveProperties(enemy);
            if (plan.IsFinished || plan.Speed <= 0f) continue;
            var gap = race.PlayerProgress - plan.Progress;
            if (gap >= 0f) nearest = MathF.Min(nearest, gap / plan.Speed);
        }
        return nearest;
    }
}
