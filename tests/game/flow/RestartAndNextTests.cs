/*
 * Drives a three-level race flow through wins, losses, result buttons and quitting, and checks
 * what is saved, which level is loaded next and what the screens show. Each test starts the run,
 * lets two frames pass, ends or leaves the race, then clicks a button or announces the quit.
 * Progress is a pair of the won count and the next level number; a win moves it once, while a loss
 * leaves it as it was.
 */
namespace Foamride.Game.Tests.Flow;

public sealed class RestartAndNextTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// progress or saved document.
    /// </summary>
    private readonly RaceRun run = new(scene => scene.FlowSystems(levels: 3));

    public void Dispose() => run.Dispose();

    /// <summary>One level won, the second next: saved as exactly that document, and level 2 loaded (the second load) and playing.</summary>
    private void AssertSavedOneWinAndPlaysLevel2()
    {
        // The text is compared whole, so a new field or another field order in the save breaks
        // this check.
        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""", run.SavedDocument);
        Assert.Equal(2, run.Loads);
        Assert.Equal(EGamestate.Game, run.State);
        Assert.Equal("Level 2", run.GameData.LevelProperites.CurrentLevelObject!.Name);
        Assert.Equal("LEVEL 2", run.Scene.LevelNumberText.Text);
    }

    [Fact]
    public void NextLevel_AfterTheFirstWin_SavesExactlyTheAdvancedProgress_AndLoadsLevel2()
    {
        run.Start().RunFrames(2);
        run.Win();
        Assert.Null(run.SavedDocument); // nothing is written before the button

        run.Scene.NextLevelButton.Click();
        run.RunFrames();

        AssertSavedOneWinAndPlaysLevel2();
    }

    /// <summary>
    /// Three levels are listed, so a win at (2, 3) gives (3, 4), and a win at (3, 4) gives (4, 4).
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2, 3)]
    [InlineData(2, 3, 3, 4)]   // the last listed level: the next number stops one past the list
    [InlineData(3, 4, 4, 4)]   // further wins only raise the won count
    [InlineData(7, 4, 8, 4)]
    [InlineData(LevelsInfo.MaxCompletedLevelsCount - 1, 4, LevelsInfo.MaxCompletedLevelsCount, 4)]
    [InlineData(LevelsInfo.MaxCompletedLevelsCount, 4, LevelsInfo.MaxCompletedLevelsCount, 4)] // the count stops at its bound, never wraps
    public void NextLevel_AdvancesTheCounters(int completed, int next, int completedAfter, int nextAfter)
    {
        // The progress has to be in place before Start, because the starting level is chosen from
        // it.
        run.WithProgress(completed, next).Start().RunFrames(2);
        run.Win();

        run.Scene.NextLevelButton.Click();
        run.RunFrames();

        // The saved text and the progress in memory are checked separately, since either could
        // advance without the other.
        Assert.Contains($"\"CompletedLevelsCount\":{completedAfter},\"CurrentLevelNumber\":{nextAfter}", run.SavedDocument, StringComparison.Ordinal);
        Assert.Equal((completedAfter, nextAfter), (run.PlayerData.LevelsInfo.CompletedLevelsCount, run.PlayerData.LevelsInfo.CurrentLevelNumber));
    }

    /// <summary>
    /// Starting from (1, 2) lets the shared helper serve here too: the loss must leave the same
    /// document that a first win would produce, and the restart is the second load.
    /// </summary>
    [Fact]
    public void Restart_AfterALoss_KeepsAndSavesTheProgress_AndReplaysTheSameLevel()
    {
        run.WithProgress(1, 2).Start().RunFrames(2);
        run.Lose();

        run.Scene.RestartButton.Click();
        run.RunFrames();

        AssertSavedOneWinAndPlaysLevel2();
    }

    [Fact]
    public void PlaceZero_LeavesTheLossScreensTextAsAuthored()
    {
        run.Start().RunFrames(2);

        run.Lose();

        Assert.Equal(RaceScene.AuthoredPlaceText, run.Scene.LosePlaceText.Text);
        Assert.Equal(RaceScene.AuthoredPlaceText, run.Scene.VictoryPlaceText.Text);
    }

    [Fact]
    public void PlaceAboveZero_IsShownOnTheLossScreen_WhereEnemyChairsRide()
    {
        // The shared run has no enemy chairs, so this test builds its own, with one enemy under
        // each level, and disposes it itself.
        using var race = new RaceRun(scene => scene.FlowSystems(levels: 3, level: n =>
        {
            var level = LevelTemplates.Course(n);
            TestEnemies.Enemy(new System.Numerics.Vector3(2f, 1f, -4f)).Transform.SetParent(level.Transform);
            return level;
        }));
        race.Start().RunFrames(2);
        // The place is set by hand before the loss, and the loss screen must show this number.
        race.GameData.PlayerPlace = 2;

        race.InNextFrame(() => race.Events.OnGameFailed!(GameFailType.Hit));

        Assert.Equal(EGamestate.Lose, race.State);
        Assert.Equal("YOU ARE 2", race.Scene.LosePlaceText.Text);
    }

    [Fact]
    public void ResultButtons_AreWiredOnlyWhenTheirScreenComes()
    {
        run.Start().RunFrames(2);
        run.Lose();

        // The victory screen never opened: its button is not wired and the progress stays.
        run.Scene.NextLevelButton.Click();
        run.RunFrames();

        // One load is the one from Start, so the click on the unopened screen's button loaded
        // nothing.
        Assert.Equal(1, run.Loads);
        Assert.Null(run.SavedDocument);
    }

    [Fact]
    public void ClosingTheGameOnTheVictoryScreen_KeepsTheWin_AsTheButtonWould()
    {
        run.Start().RunFrames(2);
        run.Win();

        run.Host.NotifyQuit();

        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""", run.SavedDocument);
        // Quitting banks the win without going on to the next level, so the load count stays at
        // one.
        Assert.Equal(1, run.Loads);
    }

    [Fact]
    public void ClosingTheGameInTheRollOut_BeforeTheVictoryScreen_KeepsTheWin()
    {
        run.Start().RunFrames(2);
        run.CrossTheFinishAtFullSpeed();
        // Makes sure that the quit really comes before the victory screen; without it the test
        // could pass by repeating the previous case.
        Assert.Equal(EGamestate.Game, run.State);

        run.Host.NotifyQuit();

        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""", run.SavedDocument);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheGameAnywhereElse_SavesNothingNew(bool lost)
    {
        run.WithProgress(1, 2).Start().RunFrames(2);
        // Taken before the loss and the quit, so the check holds whatever the starting progress
        // left in the save.
        var before = run.SavedDocument;
        if (lost) run.Lose();

        run.Host.NotifyQuit();

        Assert.Equal(before, run.SavedDocument);
        Assert.Equal((1, 2), (run.PlayerData.LevelsInfo.CompletedLevelsCount, run.PlayerData.LevelsInfo.CurrentLevelNumber));
    }
}
