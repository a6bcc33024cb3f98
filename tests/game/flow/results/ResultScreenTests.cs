/*
 * Plays whole runs of the shipped game through ShippedGame and checks the end screens, the stored
 * results and the coins paid. Most tests pick a level and a pointer source, AutoPlayer to win or
 * HeldPointer to keep one fixed position, run frames until the state they wait for, then read
 * ScreenTexts and Settings. Stored results have to be handed over when the game is built, because
 * they are read and repaired while it loads. The fuel gauge test works differently: it changes the
 * tank directly and samples the gauge's colour frame by frame.
 */
using Foamride.Engine.Input;

namespace Foamride.Game.Tests.Flow.Results;

/// <summary>
/// The result screens of the shipped game (the real scene and levels, headless at 60 frames a second): the
/// victory screen says the place, the time, the best and the medal and keeps the best under "foamride.results",
/// the loss screen says why the run was lost; the saved progress under "saveKey" is left as it was.
/// </summary>
public sealed class ResultScreenTests
{
    /// <summary>
    /// 9000 frames, or 150 seconds of play. RunUntil stops there, so a ride that never reaches the
    /// expected state fails with a message instead of running on.
    /// </summary>
    private const int FrameLimit = 60 * 150;

    [Fact]
    public void AWonRace_ShowsPlaceTimeNewBestAndMedal_StoresTheBest_AndIsAnnouncedOnce()
    {
        var game = new ShippedGame(3, host => new AutoPlayer(host));
        game.RunFrames(2);
        // Taken before the race so the end of the test can show that winning leaves this key as it
        // was.
        var progress = game.Settings.GetString(ShippedGame.SaveKey);
        var announced = new List<FinishedRace>();
        // Subscribed before the finish and collected in a list, not a flag, so a second
        // announcement would fail the Assert.Single below.
        game.Host.Scene.FindFirst<RaceResultSystem>()!.RaceFinished += announced.Add;

        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, FrameLimit), $"no win: {game.Ride}");
        // Ten frames past the victory give a repeated announcement the chance to show up.
        game.RunFrames(10);

        var race = Assert.Single(announced);
        Assert.Equal(game.Host.Scene.FindFirst<RaceResultSystem>()!.Result, race);
        // BeatBest is true because this game starts without stored results, so there is no time to
        // measure against.
        Assert.Equal((3, game.Data.RaceTime, game.Data.PlayerPlace, true), (race.Level, race.RaceTime, race.Place, race.BeatBest));
        Assert.InRange(race.Place, 1, 3);
        Assert.Equal(Medal.Gold, race.Medal);
        Assert.Equal(
            ["FINISHED!", $"YOU ARE {race.Place}", MedalText.Name(Medal.Gold), $"TIME {RaceTimeText.Format(race.RaceTime)}", "NEW BEST!",
                $"+{CoinRewards.For(Medal.Gold, race.Place)} COINS ({CoinRewards.For(Medal.Gold, race.Place)})", "NEXT LEVEL", "RETRY", "SHOP"],
            game.ScreenTexts(EGamestate.Victory));
        // The time is stored in hundredths without trailing zeros: 47.30 would be written as 47.3.
        // The invariant culture keeps the decimal point on every machine.
        Assert.Equal("""{"levels":{"3":{"time":""" + Math.Round((double)race.RaceTime, 2).ToString(System.Globalization.CultureInfo.InvariantCulture) + ""","medal":"Gold"}}}""", game.Settings.GetString(StoredBests.Key));
        Assert.Equal(progress, game.Settings.GetString(ShippedGame.SaveKey));
        Assert.Empty(game.Log.Warnings);
    }

    /// <summary>
    /// The win is the same in each row, only the stored best differs. 30.5 is faster than 31.78, so
    /// its time and gold medal stay; an equal 31.78 is a tie and no new best; 40 is beaten, so the
    /// line also names the old time, and the entry of level 2 is carried over unchanged.
    /// </summary>
    public static TheoryData<string?, string, string> StoredBefore => new()
    {
        // the stored results before a win of level 1 in 31.78 s (bronze), the best line, the stored results after it
        { null, "NEW BEST!", """{"levels":{"1":{"time":31.78,"medal":"Bronze"}}}""" },
        { """{"levels":{"1":{"time":30.5,"medal":"Gold"}}}""", "BEST 0:30.50", """{"levels":{"1":{"time":30.5,"medal":"Gold"}}}""" },
        { """{"levels":{"1":{"time":31.78,"medal":"Bronze"}}}""", "BEST 0:31.78", """{"levels":{"1":{"time":31.78,"medal":"Bronze"}}}""" },
        { """{"levels":{"1":{"time":40,"medal":"None"},"2":{"time":44.1,"medal":"Silver"}}}""", "NEW BEST! (was 0:40.00)",
            """{"levels":{"1":{"time":31.78,"medal":"Bronze"},"2":{"time":44.1,"medal":"Silver"}}}""" },
    };

    [Theory]
    [MemberData(nameof(StoredBefore))]
    public void TheBestLine_ShowsTheStoredBest_OrMarksANewOne(string? stored, string bestLine, string storedAfter)
    {
        var game = HeldAtTheMiddle(1, stored);

        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, FrameLimit), $"no win: {game.Ride}");

        // Pins what the table takes for granted: 31.78 s, which is 1589 physics steps of 0.02 s.
        // Comparing whole hundredths avoids a float that is just off. If the ride itself changes,
        // this fails before the texts do.
        Assert.Equal(3178, RaceTimeText.Hundredths(game.Data.RaceTime));
        // No enemy chairs on level 1: no race, the place line stays empty.
        Assert.Equal(["FINISHED!", "", "BRONZE MEDAL", "TIME 0:31.78", bestLine, "+20 COINS (20)", "NEXT LEVEL", "RETRY", "SHOP"], game.ScreenTexts(EGamestate.Victory));
        Assert.Equal(storedAfter, game.Settings.GetString(StoredBests.Key));
        Assert.Empty(game.Log.Warnings);
    }

    [Fact]
    public void ABadStoredBest_IsRepairedWhenTheGameLoads_WithOneWarning_AndTheWinStillCounts()
    {
        // Two faults in one document: a negative time, which is dropped while its medal stays, and
        // a level 12, which is dropped whole.
        var game = HeldAtTheMiddle(1, """{"levels":{"1":{"time":-3,"medal":"Gold"},"12":{"time":20,"medal":"Gold"}}}""");

        // Repaired before the race: the ride is measured against what is left.
        Assert.Equal("""{"levels":{"1":{"medal":"Gold"}}}""", game.Settings.GetString(StoredBests.Key));
        Assert.Single(game.Log.Warnings);
        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, FrameLimit), $"no win: {game.Ride}");

        Assert.Contains("NEW BEST!", game.ScreenTexts(EGamestate.Victory));
        // With the bad time gone, 31.78 counts as a first time, while the stored gold outranks the
        // bronze this ride earns and is kept.
        Assert.Equal("""{"levels":{"1":{"time":31.78,"medal":"Gold"}}}""", game.Settings.GetString(StoredBests.Key));
        // Still the one warning from loading: recording and saving the win added none.
        Assert.Single(game.Log.Warnings);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Each row relies on a fixed pointer position losing that level in one particular way, so a
    /// change to a level's course or fuel can call for another x here.
    /// </summary>
    public static TheoryData<int, int, LossReason, bool> Losses => new()
    {
        // level, pointer x held (y 480), why it is lost, whether enemy chairs ride there
        { 2, 270, LossReason.OutOfFuel, false },
        { 5, 0, LossReason.FellOffCourse, true },
        { 8, 270, LossReason.Crashed, true },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void ALostRun_SaysWhy_AndThePlaceOnlyWhereEnemyChairsRide(int level, int x, LossReason reason, bool enemies)
    {
        var game = new ShippedGame(level, _ => new HeldPointer(x));
        var progress = game.Settings.GetString(ShippedGame.SaveKey);

        Assert.True(game.RunUntil(() => game.State == EGamestate.Lose, FrameLimit), $"not lost: {game.State}, {game.Ride}");

        Assert.Equal(reason, game.Host.Scene.FindFirst<LossReasonSystem>()!.Reason);
        var texts = game.ScreenTexts(EGamestate.Lose);
        // Without enemy chairs the place line is still there but empty, so both lists have five
        // entries in the same order.
        string[] expected = enemies
            ? ["TRY AGAIN", LossReasonText.Of(reason), $"YOU ARE {game.Data.PlayerPlace}", "RESTART", "RETRY"]
            : ["TRY AGAIN", LossReasonText.Of(reason), "", "RESTART", "RETRY"];
        Assert.Equal(expected, texts);
        // A lost run must not even create the results key.
        Assert.False(game.Settings.HasKey(StoredBests.Key));
        Assert.Equal(progress, game.Settings.GetString(ShippedGame.SaveKey));
    }

    [Fact]
    public void TheFuelGauge_TurnsRedAndPulses_BelowAQuarterOfTheTank_AndIsBackAboveIt()
    {
        var game = new ShippedGame(1, _ => new TestPointer());
        game.RunFrames(2);
        var gauge = UIManager.GetUIScreen(EGamestate.Game).Screen!.GetComponentsInChildren<UiSlider>().Single();
        // The colour the scene gives the gauge, read while the tank is still well filled; the
        // gauge has to return to exactly this one.
        var authored = gauge.FillColor;

        // Takes the tank from 100 to 24, just below the quarter mark of 25. The single unit added
        // later lands exactly on 25, which already counts as not low.
        game.Data.FuelStorage.ChangeFuelAmount(-76);
        var low = Fills(game, gauge, 30);
        Assert.Equal(24, game.Data.FuelStorage.FuelAmount);
        game.Data.FuelStorage.ChangeFuelAmount(1);
        var quarter = Fills(game, gauge, 30);

        // Checked after the sampling: the fuel stood still at 25 meanwhile, and 25 really is a
        // quarter of the gauge's maximum of 100.
        Assert.Equal((25, 100f), (game.Data.FuelStorage.FuelAmount, gauge.MaxValue));
        Assert.All(low, c => Assert.True(c.R > 0.4f && c.R > 3 * c.G && c.R > 3 * c.B, $"not red: {c}"));
        // Half a second at two pulses a second: both the bright and the dim end of the pulse.
        Assert.True(low.Max(c => c.R) - low.Min(c => c.R) > 0.3f, $"no pulse: {string.Join(", ", low.Select(c => c.R))}");
        Assert.All(quarter, c => Assert.Equal(authored, c));
    }

    /// <summary>
    /// Reads the colour after each frame has run, so every sample shows the gauge as updated for
    /// the fuel set before the call.
    /// </summary>
    private static List<Engine.Color> Fills(ShippedGame game, UiSlider gauge, int frames)
    {
        var fills = new List<Engine.Color>();
        for (var i = 0; i < frames; i++)
        {
            game.RunFrames();
            fills.Add(gauge.FillColor);
        }
        return fills;
    }

    [Fact]
    public void ClosingTheGameInTheRollOut_KeepsTheBestTimeAndPaysTheCoins_AsTheVictoryScreenWould()
    {
        var game = HeldAtTheMiddle(1, null);
        // Stops at the crossing, not at the victory: the level is completed but the state is still
        // Game, so the victory screen has not yet come up to store or pay anything.
        Assert.True(game.RunUntil(() => game.Events.LevelIsCompleted, FrameLimit), $"no crossing: {game.Ride}");
        Assert.Equal(EGamestate.Game, game.State);

        game.Host.NotifyQuit();

        Assert.Equal("""{"levels":{"1":{"time":31.78,"medal":"Bronze"}}}""", game.Settings.GetString(StoredBests.Key));
        // The place is 0 because no enemy chairs ride on level 1. The coins have to match what a
        // bronze win there pays on the victory screen.
        Assert.Contains($"\"Coins\":{CoinRewards.For(Medal.Bronze, 0)}", game.Settings.GetString(ShopWallet.Key));
    }

    /// <summary>
    /// Rides with the pointer held at x 270. Null results pass no stored settings at all, which
    /// stands for a player without any bests.
    /// </summary>
    private static ShippedGame HeldAtTheMiddle(int level, string? storedResults) =>
        new(level, _ => new HeldPointer(270), stored: storedResults is null ? null : new() { [StoredBests.Key] = storedResults });

    /// <summary>Up while the level shows, then held at (x, 480) for good.</summary>
    private sealed class HeldPointer(int x) : IPointerSource
    {
        /// <summary>
        /// Frames up to 20 report the pointer as up and frame 21 is the first press. The answer
        /// depends on the frame number alone, so a ride can be repeated exactly.
        /// </summary>
        public PointerSample Sample(long frame) => new(frame > 20, new Vector2(x, 480f));
    }
}
