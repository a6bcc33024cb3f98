namespace Foamride.Game.Tests.Bot;

/// <summary>The course as the bot measures it: straights meeting at the turn triggers, a place on it by progress and offset.</summary>
public class StraightCourseTests
{
    /// <summary>From the origin along +Z; at z = 50 the level turns by -90 (the course heads off toward +X); the finish 30 along that.</summary>
    private static StraightCourse RightBend(Vector3? extraTrigger = null)
    {
        var course = new StraightCourse();
        var turns = new List<(Vector3, float)> { (new Vector3(0f, 0.5f, 50f), -90f) };
        if (extraTrigger is { } extra) turns.Add((extra, 45f));
        course.Build(Vector3.Zero, 0f, turns.ToArray(), new Vector3(30f, 0f, 50f));
        return course;
    }

    [Theory]
    [InlineData(0f, 10f, 10f, 0f)]
    [InlineData(-2f, 30f, 30f, -2f)]   // left of the first straight
    [InlineData(10f, 52f, 60f, -2f)]   // on the second straight, 2 to its left (its right is -Z)
    [InlineData(25f, 47f, 75f, 3f)]
    public void APoint_IsPlacedOnTheStraightItLiesBeside(float x, float z, float progress, float offset)
    {
        var course = RightBend();

        Assert.Equal(progress, course.Project(new Vector3(x, 0f, z), out var across), 3);
        Assert.Equal(offset, across, 3);
        Assert.Equal(80f, course.FinishProgress, 3);
        Assert.Equal([new StraightCourse.Corner(50f, 90f)], course.Corners);
    }

    [Fact]
    public void AChairJustPastACornerItHasNotTurnedAt_IsStillOnTheStraightBefore_UntilItsHeadingTurns()
    {
        var course = RightBend();
        var chair = new Vector3(-1f, 0.1f, 50.6f);

        Assert.Equal(50.6f, course.ProjectRiding(chair, 0f, out var before), 3);
        Assert.Equal(-1f, before, 3);
        // Once the level has turned, the chair heads along the next straight in the level's space.
        Assert.Equal(50f - 1f, course.ProjectRiding(new Vector3(-1f, 0.1f, 50f), 90f, out var after), 3);
        Assert.Equal(0f, after, 3);
    }

    [Fact]
    public void ATriggerBesideTheRoadOrPastTheFinish_IsNoCorner()
    {
        var beside = RightBend(extraTrigger: new Vector3(-6f, 0.5f, 20f));
        var pastTheFinish = RightBend(extraTrigger: new Vector3(40f, 0.5f, 50f));

        Assert.Single(beside.Corners);
        Assert.Single(pastTheFinish.Corners);
        Assert.Equal(80f, pastTheFinish.FinishProgress, 3);
    }
}
