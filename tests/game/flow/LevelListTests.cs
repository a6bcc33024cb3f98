namespace Foamride.Game.Tests.Flow;

/// <summary>
/// The level list on the shipped game: which levels it opens, what each row says, and what a pick plays. A won
/// level is replayed and leaves the saved progress as it was; the next level plays as the normal flow would; a
/// locked one only says so.
/// </summary>
public class LevelListTests
{
    private const string Bests = """{"levels":{"1":{"time":31.42,"medal":"Gold"},"2":{"medal":"Bronze"}}}""";

    private static LevelsInfo Progress(int won, int next) => new() { CompletedLevelsCount = won, CurrentLevelNumber = next };

    [Theory]
    // won, level: standing (a list of 8 levels)
    [InlineData(0, 1, LevelStanding.Next)]
    [InlineData(0, 2, LevelStanding.Locked)]
    [InlineData(2, 2, LevelStanding.Won)]
    [InlineData(2, 3, LevelStanding.Next)]
    [InlineData(2, 8, LevelStanding.Locked)]
    [InlineData(7, 8, LevelStanding.Next)]
    [InlineData(8, 8, LevelStanding.Won)]
    [InlineData(40, 5, LevelStanding.Won)] // every level won, some many times: all are replays
    public void ALevelIsWonUpToTheWonCount_NextJustAfter_LockedBeyond(int won, int level, LevelStanding standing) =>
        Assert.Equal(standing, LevelListRules.Standing(level, Progress(won, won + 1), 8));

    [Theory]
    [InlineData(LevelStanding.Won, 31.42f, Medal.Gold, "LEVEL 4", "GOLD", "0:31.42")]
    [InlineData(LevelStanding.Won, 61.5f, Medal.None, "LEVEL 4", "NO MEDAL", "1:01.50")]
    [InlineData(LevelStanding.Won, null, Medal.Silver, "LEVEL 4", "SILVER", "WON")] // a medal kept without its time
    [InlineData(LevelStanding.Next, null, Medal.None, "LEVEL 4", "", "PLAY NEXT")]
    [InlineData(LevelStanding.Locked, 20f, Medal.Gold, "LEVEL 4", "", "LOCKED")] // a best from an older save shows nothing
    public void ARowReads_TheNumber_TheMedal_AndTheBestTimeOrWhatAClickDoes(LevelStanding standing, float? time, Medal medal, string number, string medalText, string timeText)
    {
        var entry = new LevelListEntry(4, standing, new LevelBest(time, medal));
        Assert.Equal((number, medalText, timeText), (entry.NumberText, entry.MedalText, entry.TimeText));
    }

    [Theory]
    [InlineData(2, 4, "LEVEL 4 IS LOCKED: WIN LEVEL 3 FIRST")]
    [InlineData(2, 6, "LEVEL 6 IS LOCKED: WIN LEVELS 3 TO 5 FIRST")]
    public void ALockedLevel_SaysWhichWinsOpenIt(int won, int level, string message) =>
        Assert.Equal(message, LevelListRules.LockedMessage(level, Progress(won, won + 1), 8));

    /// <summary>The shipped game on level 3 (two won), with bests stored for levels 1 and 2, waiting for the first press.</summary>
    private static (ShippedGame Game, TestPointer Pointer) Start()
    {
        var pointer = new TestPointer { Position = new(270f, 700f) };
        var game = new ShippedGame(3, _ => pointer, stored: new() { [StoredBests.Key] = Bests });
        game.RunFrames(3);
        return (game, pointer);
    }

    private static LevelListSystem List(ShippedGame game) => game.Host.Scene.FindFirst<LevelListSystem>()!;

    [Fact]
    public void LevelsButton_OpensTheListOverTheGameScreen_WithEveryLevelsRow_AndCloseGoesBack()
    {
        var (game, _) = Start();
        var gameScreen = UIManager.GetUIScreen(EGamestate.Game).Screen!;

        game.Click("LevelsButton");

        Assert.True(List(game).IsOpen);
        Assert.False(gameScreen.ActiveSelf);
        var rows = Enumerable.Range(1, 8).Select(level => RowTexts(game, level)).ToArray();
        Assert.Equal(["LEVEL 1", "GOLD", "0:31.42"], rows[0]);
        Assert.Equal(["LEVEL 2", "BRONZE", "WON"], rows[1]);
        Assert.Equal(["LEVEL 3", "PLAY NEXT"], rows[2]);
        Assert.All(rows[3..], (row, i) => Assert.Equal([$"LEVEL {i + 4}", "LOCKED"], row));

        game.Click("CloseLevelsButton");
        Assert.False(List(game).IsOpen);
        Assert.True(gameScreen.ActiveSelf);
        Assert.False(game.Events.RaceIsStarted);
    }

    [Fact]
    public void APressAnywhereOnTheList_NeitherRidesTheChairNorStartsTheRace()
    {
        var (game, pointer) = Start();
        game.Click("LevelsButton");

        // Held on an empty stretch between the rows and the close button, then on a locked row.
        foreach (var at in new[] { new Vector2(270f, 830f), game.WidgetCentre("LevelButton6") })
            game.HoldAndLetGo(pointer, at, 60);

        Assert.False(game.Events.RaceIsStarted);
        Assert.Equal(0f, game.Data.NormalizedPlayerSpeed);
        Assert.True(List(game).IsOpen);
    }

    [Fact]
    public void AClickOnALockedLevel_SaysSo_AndChangesNothing()
    {
        var (game, _) = Start();
        var level = game.Level;
        var saved = game.Settings.GetString(ShippedGame.SaveKey);
        game.Click("LevelsButton");

        game.Click("LevelButton5", 2);

        Assert.Contains("LEVEL 5 IS LOCKED: WIN LEVELS 3 TO 4 FIRST", game.ScreenTexts(EGamestate.LevelList));
        Assert.True(List(game).IsOpen);
        Assert.Same(level, game.Level);
        Assert.Null(RunPlan.For(game.Host).ReplayLevel);
        Assert.Equal(saved, game.Settings.GetString(ShippedGame.SaveKey));
    }

    [Fact]
    public void PickingAWonLevel_ReplaysIt_ItsWinCountsItsTime_AndTheSavedProgressStaysAsItWas()
    {
        var (game, _) = Start();
        var saved = game.Settings.GetString(ShippedGame.SaveKey);
        game.Click("LevelsButton");

        game.Click("LevelButton2", 3);

        Assert.Equal(2, game.Data.LevelProperites.CurrentLevelNumber);
        Assert.True(RunPlan.For(game.Host).IsReplay);
        Assert.Contains("LEVEL 2", game.ScreenTexts(EGamestate.Game));
        Assert.False(game.Events.RaceIsStarted);

        game.Host.Input.Source = new CoursePilot(game.Host);
        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, 60 * 120), "level 2 was not won");
        var won = game.Host.Scene.FindAllIncludingInactive<StoredBestsSystem>().Single().Bests.For(2);
        Assert.NotNull(won.Time); // the replay's time became level 2's first best time
        Assert.Equal(won, StoredBests.Load(game.Settings, 8, game.Log.CreateLogger("test")).For(2)); // and is kept
        Assert.Equal(saved, game.Settings.GetString(ShippedGame.SaveKey));

        // The next-level button goes back to the normal flow: level 3, the progress unchanged.
        game.Host.Input.Source = new TestPointer();
        UIManager.GetUIScreen<VictoryUIScreen>().NextLevelButton.Click();
        game.RunFrames(3);
        Assert.Equal(3, game.Data.LevelProperites.CurrentLevelNumber);
        Assert.False(RunPlan.For(game.Host).IsReplay);
        Assert.Equal(saved, game.Settings.GetString(ShippedGame.SaveKey));
    }

    [Fact]
    public void PickingTheNextLevel_DuringAReplay_PlaysItAsTheNormalFlowWould()
    {
        var (game, _) = Start();
        RunPlan.For(game.Host).ReplayLevel = 1;
        Bootstrap.GameRestart(0);
        game.RunFrames(3);
        Assert.True(RunPlan.For(game.Host).IsReplay);

        game.Click("LevelsButton");
        game.Click("LevelButton3", 3);

        Assert.Equal(3, game.Data.LevelProperites.CurrentLevelNumber);
        Assert.False(RunPlan.For(game.Host).IsReplay);
        Assert.Null(RunPlan.For(game.Host).ReplayLevel);
        Assert.Contains("LEVEL 3", game.ScreenTexts(EGamestate.Game));
    }

    [Fact]
    public void ALevelFilePlayedOnItsOwn_OffersNoLevelList()
    {
        var game = new ShippedGame(1, _ => new TestPointer(), beforeLoad: host => host.GetOrAddFrameService(h =>
            new LevelFileSource(h, new AssetLibrary(TestAssets.Shipped, GameAssets.Types), Path.Combine(TestAssets.Shipped, "levels", "level-02.json"), watch: false)));
        game.RunFrames(3);

        Assert.Equal(EGamestate.Game, game.State);
        Assert.DoesNotContain(game.Host.Scene.FindAll<UiButton>(), b => b.SceneObject.Name == "LevelsButton" && b.SceneObject.ActiveInHierarchy);
        Assert.Contains(game.Host.Scene.FindAll<UiButton>(), b => b.SceneObject.Name == "ShopButton" && b.SceneObject.ActiveInHierarchy);
    }

    /// <summary>The texts a level's row shows, in order (number, medal if any, time or state).</summary>
    private static string[] RowTexts(ShippedGame game, int level)
    {
        var row = game.ShownButton($"LevelButton{level}").SceneObject;
        return row.GetComponentsInChildren<UiText>().Where(t => t.SceneObject.ActiveInHierarchy && t.Text.Length > 0).Select(t => t.Text).ToArray();
    }

}
