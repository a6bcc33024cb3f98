namespace Foamride.Game.Tests.Flow;

/// <summary>
/// Retry on the result screens and replays: a retry rides the level just played again, after a win banks it
/// first; a replay's win or loss never moves the saved progress, and the next-level button goes back to the
/// normal flow where the progress left it.
/// </summary>
public sealed class RetryAndReplayTests : IDisposable
{
    private readonly RaceRun run;
    private UiButton victoryRetry = null!;
    private UiButton lossRetry = null!;

    public RetryAndReplayTests()
    {
        run = new RaceRun(scene =>
        {
            scene.FlowSystems(levels: 3);
            victoryRetry = Button(scene, "VictoryRetry");
            lossRetry = Button(scene, "LossRetry");
            scene.System<VictoryRetrySystem>(EGamestate.Victory).With("_retryButton", victoryRetry);
            scene.System<LossRetrySystem>(EGamestate.Lose).With("_retryButton", lossRetry);
        });
    }

    public void Dispose() => run.Dispose();

    private static UiButton Button(RaceScene scene, string name)
    {
        var obj = new SceneObject(name);
        scene.AddRoot(obj);
        return obj.AddComponent<UiButton>();
    }

    private string Level => run.GameData.LevelProperites.CurrentLevelObject!.Name;
    private (int, int) Progress => (run.PlayerData.LevelsInfo.CompletedLevelsCount, run.PlayerData.LevelsInfo.CurrentLevelNumber);

    private static string Saved(int won, int next) =>
        $$$"""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":{{{won}}},"CurrentLevelNumber":{{{next}}}}}""";

    private void Press(UiButton button)
    {
        button.Click();
        run.RunFrames(2);
    }

    [Fact]
    public void RetryAfterAWin_BanksItAsNextLevelWould_ThenReplaysTheLevel_AndNextLevelGoesOnFromTheProgress()
    {
        run.Start().RunFrames(2);
        run.Win();
        Press(victoryRetry);

        Assert.Equal(Saved(1, 2), run.SavedDocument);
        Assert.Equal(("Level 1", "LEVEL 1"), (Level, run.Scene.LevelNumberText.Text));
        Assert.True(RunPlan.For(run.Host).IsReplay);

        // The replay's own win, retried and then left by the next-level button, banks nothing.
        run.Win();
        Press(victoryRetry);
        Assert.Equal(("Level 1", Saved(1, 2)), (Level, run.SavedDocument));
        run.Win();
        Press(run.Scene.NextLevelButton);

        Assert.Equal(Saved(1, 2), run.SavedDocument);
        Assert.Equal(("Level 2", "LEVEL 2"), (Level, run.Scene.LevelNumberText.Text));
        Assert.False(RunPlan.For(run.Host).IsReplay);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]   // every level won: the normal flow would pick at random, a retry keeps the level
    public void RetryAfterALoss_RidesTheSameLevel_WithTheProgressAsItWas(int won, int next)
    {
        run.WithProgress(won, next).Start().RunFrames(2);
        var lost = Level;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            run.Lose();
            Press(lossRetry);
            Assert.Equal(lost, Level);
            Assert.False(RunPlan.For(run.Host).IsReplay);
        }
        Assert.Equal(Saved(won, next), run.SavedDocument);
    }

    [Fact]
    public void AReplay_WonOrLost_RestartedOrClosed_NeverMovesTheProgress()
    {
        run.WithProgress(2, 3);
        RunPlan.For(run.Host).ReplayLevel = 1;
        run.Start().RunFrames(2);
        Assert.Equal(("Level 1", "LEVEL 1"), (Level, run.Scene.LevelNumberText.Text));

        run.Lose();
        Press(run.Scene.RestartButton);
        Assert.Equal("Level 1", Level);
        run.Lose();
        Press(lossRetry);
        Assert.Equal("Level 1", Level);
        run.Win();
        run.Host.NotifyQuit();

        Assert.Equal(Saved(2, 3), run.SavedDocument);
        Assert.Equal((2, 3), Progress);
    }
}
