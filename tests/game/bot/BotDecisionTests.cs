namespace Foamride.Game.Tests.Bot;

/// <summary>What the bot decides from where the chair stands: where it plans to go and where its pointer steers.</summary>
public sealed class BotDecisionTests : IDisposable
{
    /// <summary>The chair's half-width: a line this far from a hazard's edge clears it.</summary>
    private const float Clear = HazardCosts.ChairHalfWidth;

    private readonly BotCourse course = new();

    public void Dispose() => course.Dispose();

    [Theory]
    [InlineData(0f, 2.5f)]     // dead ahead: round either side
    [InlineData(-1.5f, 2.5f)]  // covering the left half and the centre: round to the right
    [InlineData(1.2f, 3f)]     // covering the right and the centre: round to the left
    public void AnObstacleAhead_IsPlannedRound_AndThePointerSteersThatWay(float x, float width)
    {
        course.Obstacle(x, 8f, width).Start();

        var passing = course.PlannedXAt(8f);
        var left = x - width / 2f;
        var right = x + width / 2f;
        Assert.True(passing <= left - Clear || passing >= right + Clear, $"the line passes the obstacle at x = {passing}, between {left} and {right}");
        Assert.True(course.Bot.Planner.LineCost < HazardCosts.Deadly);
        // The game's own ray from the pointer lands on the side the plan goes round.
        var pointed = course.PointedX();
        Assert.True(MathF.Sign(passing) == MathF.Sign(pointed), $"the line passes at x = {passing}, the pointer steers to x = {pointed}");
    }

    [Fact]
    public void AnObstacleBesideTheLine_IsLeftAlone()
    {
        course.Obstacle(2.6f, 8f, 1.5f).Start();

        Assert.InRange(course.PlannedXAt(8f), -0.5f, 0.5f);
        Assert.InRange(course.PointedX(), -0.3f, 0.3f);
    }

    [Fact]
    public void AWallWithAGap_IsRiddenThroughTheGap()
    {
        // Blocks from the left edge to -0.5 and from 1.5 to the right edge: the gap is 2 wide, right of centre.
        course.Obstacle(-2.25f, 9f, 3.5f).Obstacle(2.75f, 9f, 2.5f).Start();

        Assert.InRange(course.PlannedXAt(9f), -0.5f + Clear, 1.5f - Clear);
    }

    [Fact]
    public void ALoseZoneOverTheLeftOfTheRoad_IsKeptOffToTheRight()
    {
        course.LoseZone(-1.5f, 10f, 5f, 6f).Start();

        Assert.True(course.PlannedXAt(8f) >= 1f + Clear);
        Assert.True(course.PointedX() > 0.5f);
    }

    [Fact]
    public void APickUpOffTheLine_IsRiddenFor_WhenTheFuelRunsLow()
    {
        course.PickUp(2.5f, 9f).Start(fuel: 20);

        Assert.InRange(course.PlannedXAt(9f), 2.5f - 0.9f, 2.5f + 0.9f);
        var pointed = course.PointedX();
        Assert.True(pointed > 0.5f, $"the pointer steers to x = {pointed}");
    }

    [Fact]
    public void APickUpOffTheLine_IsLeftAlone_WithAFullTank()
    {
        course.PickUp(2.5f, 9f).Start(fuel: 100);

        Assert.InRange(course.PlannedXAt(9f), -0.5f, 0.5f);
        Assert.InRange(course.PointedX(), -0.3f, 0.3f);
    }

    [Fact]
    public void TheRaceIsStartedByAPress_OnceTheGameScreenShows_AndThePointerIsHeldFromThen()
    {
        course.Start();

        // A press only counts when it goes down while the game is running, as a person's touch does.
        Assert.InRange(course.FramesToStart, 2, 60);
        Assert.True(course.Run.Host.Input.Held);
        Assert.True(course.Input.Accelerate);
        Assert.False(course.Run.Scene.StartWindow.ActiveSelf);
    }

    [Fact]
    public void OnTheVictoryScreen_TheBotLetsGo_ThenPressesNextLevel()
    {
        course.Start();
        course.Run.InNextFrame(() => Bootstrap.ChangeGameState(EGamestate.Victory));
        var button = course.Run.Scene.NextLevelButton;
        var clicks = 0;
        button.Clicked += () => clicks++;

        course.Run.RunFrames(2);
        Assert.False(course.Run.Host.Input.Held);
        var loads = course.Run.Loads;
        course.Run.RunUntil(() => course.Run.Loads > loads, ButtonPresser.ReadingFrames + 5);

        Assert.Equal(1, clicks);
        Assert.Contains("\"CompletedLevelsCount\":1,\"CurrentLevelNumber\":2", course.Run.SavedDocument, StringComparison.Ordinal);
        Assert.Equal(1, course.Bot.Wins);
    }

    [Fact]
    public void OnTheLossScreen_TheBotPressesRestart_AndTheProgressStays()
    {
        course.Start();
        course.Run.InNextFrame(() => course.Run.Events.OnGameFailed!(GameFailType.Hit));
        Assert.Equal(EGamestate.Lose, course.Run.State);
        var loads = course.Run.Loads;

        course.Run.RunUntil(() => course.Run.Loads > loads, ButtonPresser.ReadingFrames + 5);

        Assert.Contains("\"CompletedLevelsCount\":0,\"CurrentLevelNumber\":1", course.Run.SavedDocument, StringComparison.Ordinal);
        Assert.Equal((0, 1), (course.Bot.Wins, course.Bot.Losses));
        // And rides again: a fresh press starts the new run's race.
        course.Run.RunUntil(() => course.Events.RaceIsStarted, 60);
        Assert.Equal(EGamestate.Game, course.Run.State);
        Assert.True(course.Run.Host.Input.Held);
    }
}
