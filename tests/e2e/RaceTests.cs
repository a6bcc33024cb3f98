using System.Numerics;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// Level 1 played by the built game, headless, on a fresh data folder, with a scripted pointer: the ride to
/// the end of the level, the result screen, its button, and what the next run shows and keeps.
/// </summary>
public sealed class RaceTests
{
    private const string FreshProgress = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":0,"CurrentLevelNumber":1}}""";
    private const string OneLevelWon = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""";

    private static string LevelOneFile => Path.Combine(GameProcess.BuildFolder, "assets", "levels", "level-01.json");

    [Fact]
    public void HoldingFromTheFirstFrame_RidesLevelOneToItsEnd_AndTheResultButtonPlaysOn()
    {
        var ride = new PointerScript().Hold(1);

        var run = RaceRun.Play(ride, RaceRun.LevelFrameLimit);

        var end = AssertLevelOneEnded(run);
        AssertButtonPlaysOn(ride, end, run.Won);
    }

    [Fact]
    public async Task SteeringOverThePickUps_FillsTheTankAtEachOne_AndWinsLevelOne()
    {
        var pickUps = PickUpRoute.PickUpsOf(LevelOneFile);
        Assert.NotEmpty(pickUps);
        var route = PickUpRoute.Plan(pickUps);

        // The same ride stopped ten units before and ten units after each pick-up: the gauge has risen.
        var checks = pickUps.Select(p => Task.Run(() => (p,
            before: GaugeAt(route, PickUpRoute.FrameAt(p.Y - 10f)),
            after: GaugeAt(route, PickUpRoute.FrameAt(p.Y + 10f))))).ToList();
        var whole = RaceRun.Play(route, RaceRun.LevelFrameLimit);

        foreach (var (pickUp, before, after) in await Task.WhenAll(checks))
            Assert.True(after > before + 5, $"the pick-up at {pickUp}: fuel {before} before it, {after} after it");
        Assert.True(whole.Won, whole.Log);
        var end = AssertLevelOneEnded(whole);
        AssertButtonPlaysOn(route, end, won: true);
    }

    [Fact]
    public void HoldingAtTheEdgeAwayFromThePickUps_RunsDry_LosesLevelOne_AndRestartPlaysItAgain()
    {
        var pickUps = PickUpRoute.PickUpsOf(LevelOneFile);
        // Far left: the chair runs along the left edge (x = -3.5), out of reach of every pick-up.
        Assert.All(pickUps, p => Assert.True(p.X > -2.5f, $"a pick-up at {p} lies on the left edge"));
        var ride = new PointerScript().Hold(1, x: 0);

        var run = RaceRun.Play(ride, RaceRun.LevelFrameLimit);

        Assert.True(run.Lost, $"{run.Describe()}\n{run.Log}");
        var end = AssertLevelOneEnded(run);
        // The tank (100 units, one per 0.3 s held) was empty at the end: it ran dry after 30 s of holding.
        Assert.True(end > 30 * 60, $"lost at frame {end}, before the tank could have run dry");
        AssertButtonPlaysOn(ride, end, won: false);
    }

    /// <summary>The run reached Victory or Lose, said so once in the log, and reported its start and its end for level "1".</summary>
    private static long AssertLevelOneEnded(RaceRun run)
    {
        Assert.True(run.Won != run.Lost, $"one ending expected\n{run.Log}");
        Assert.Equal(1, Occurrences(run.Log, run.Won ? RaceRun.VictoryLine : RaceRun.LoseLine));
        Assert.Collection(run.Reports,
            start => Assert.Equal(("started", "1"), (start.Event, start.Level)),
            finish => Assert.Equal(("finished", (bool?)run.Won, "1"), (finish.Event, finish.WonRun, finish.Level)));
        Assert.True(run.Find(run.Won ? "NextLevelButton" : "RestartButton") is not null, run.Describe());
        Assert.Null(run.SavedProgress); // nothing is saved before the button restarts the scene
        var end = run.FrameOf(run.Reports[1]);
        // Level 1 is a 30 to 60 second ride.
        Assert.InRange(end, 20 * 60, 75 * 60);
        return end;
    }

    /// <summary>
    /// Replays the ride, lets go after the end and clicks the result screen's button: the progress is saved and
    /// the next run shows the level the progress names, waiting for a press. The replay may end a few frames
    /// from the first ride (the physics of one script and seed is not yet bit-for-bit the same in every
    /// process), so the button is pressed a second after the end.
    /// A win counts one more level won (the shown number is the won count + 1); a loss leaves the progress as it was.
    /// </summary>
    private static void AssertButtonPlaysOn(PointerScript ride, long end, bool won)
    {
        var button = won ? "NextLevelButton" : "RestartButton";
        var script = ride.Then().Release(end + 30).Click(end + 60, button);

        var run = RaceRun.Play(script, end + 180);

        Assert.True(run.Reports.Count == 3, run.Describe());
        Assert.Equal(won, run.Reports[1].WonRun);
        Assert.InRange(run.FrameOf(run.Reports[1]), end - 20, end + 20);
        Assert.Equal(("started", won ? "2" : "1"), (run.Reports[2].Event, run.Reports[2].Level));
        Assert.InRange(run.FrameOf(run.Reports[2]), end + 60, end + 62);
        Assert.Equal(won ? OneLevelWon : FreshProgress, run.SavedProgress);
        Assert.Equal(won ? "LEVEL 2" : "LEVEL 1", run.Find("LevelNumber")?.Text);
        Assert.True(run.Find("StartWindow") is not null, $"the next run should wait for a press\n{run.Describe()}");
        Assert.Equal(2, Occurrences(run.Log, "State changed to Game!"));
    }

    private static double GaugeAt(PointerScript route, long frame)
    {
        var run = RaceRun.Play(route, frame);
        return run.Find("FuelGauge")?.Value ?? throw new InvalidOperationException($"no fuel gauge at frame {frame}\n{run.Describe()}");
    }

    private static int Occurrences(string text, string line) =>
        text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
}
