/*
 * Drives races to a win, a loss, a restart or the next level and compares the reports sent on the
 * way. Describe shortens each JSON report to one line, and Reports gathers those lines in sending
 * order. Whole lists are compared, so a missing, doubled or misplaced report fails a test as well
 * as a wrong value.
 */
using System.Text.Json;

namespace Foamride.Game.Tests.Flow;

public sealed class AnalyticsTests : IDisposable
{
    private readonly RaceRun run = new(scene => scene.FlowSystems(levels: 3));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Anything other than "started" is read as a finish. GetProperty throws when a field is
    /// absent, and GetString throws on a JSON number, so level has to be sent as a string.
    /// </summary>
    private static string Describe(JsonElement report) => report.GetProperty("event").GetString() switch
    {
        "started" => $"started {report.GetProperty("level").GetString()}",
        _ => $"finished won={report.GetProperty("won").GetBoolean()} score={report.GetProperty("score").GetDouble()} level={report.GetProperty("level").GetString()}",
    };

    /// <summary>
    /// Built anew on each read, so a test can look at the list midway and again after further
    /// frames.
    /// </summary>
    private string[] Reports => run.Reports.Select(Describe).ToArray();

    [Fact]
    public void FirstRun_Won_ReportsLevel1AtTheStartAndTheEnd()
    {
        run.Start().RunFrames(2);
        Assert.Equal(["started 1"], Reports);

        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);

        Assert.Equal(["started 1", "finished won=True score=0 level=1"], Reports);
    }

    [Fact]
    public void FirstRun_Lost_ReportsTheLevelItWasLostOn()
    {
        run.Start().RunFrames(2);

        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Stopping));

        Assert.Equal(["started 1", "finished won=False score=0 level=1"], Reports);
    }

    [Fact]
    public void RunAfterEveryLevelIsWon_StartsWithTheWinCount_AndLosesWithTheListPlace()
    {
        run.WithProgress(3, 4).Start().RunFrames(2);
        // With three of three levels won the course is picked at random, so its number is read
        // from the run. The start reports 4, but the loss reports the picked course, within 1 to
        // 3.
        var picked = run.GameData.LevelProperites.CurrentLevelNumber;

        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Hit));

        Assert.Equal(["started 4", $"finished won=False score=0 level={picked}"], Reports);
    }

    [Fact]
    public void RestartAfterALoss_ReportsANewStartWithTheSameLevel()
    {
        run.WithProgress(1, 2).Start().RunFrames(2);
        run.InNextFrame(() => run.Events.OnGameFailed!(GameFailType.Hit));

        run.Scene.RestartButton.Click();
        run.RunFrames();

        // A loss does not move the progress on, so the second start names level 2 again.
        Assert.Equal(["started 2", "finished won=False score=0 level=2", "started 2"], Reports);
    }

    [Fact]
    public void WinThenNextLevel_ReportsTheFollowingStart()
    {
        run.Start().RunFrames(2);
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);

        run.Scene.NextLevelButton.Click();
        run.RunFrames();

        Assert.Equal(["started 1", "finished won=True score=0 level=1", "started 2"], Reports);
    }
}
