namespace Foamride.Game.Tests.Riding;

public class CourseLineTests
{
    private static CourseLine Line(float bendRadius, Vector3? finish, params (Vector3 Position, float LevelTurn)[] turns) =>
        CourseLineBuilder.Build(Vector3.Zero, 0f, turns, finish, bendRadius);

    [Fact]
    public void WithoutTurns_TheLineIsWorldZ_ReachingBackBeforeTheStartAndOnPastTheFinish()
    {
        var line = Line(4f, new Vector3(0.5f, 0f, 80f));
        Assert.Equal(80f, line.FinishProgress, 4);
        foreach (var progress in new[] { -30f, 0f, 50f, 300f })
        {
            line.PoseAt(progress, out var point, out var yaw);
            Assert.Equal(new Vector3(0f, 0f, progress), point);
            Assert.Equal(0f, yaw);
        }
        var piece = -1;
        Assert.Equal(-12f, line.Project(new Vector3(2.5f, 1f, -12f), ref piece, out var offset), 4);
        Assert.Equal(2.5f, offset, 4);
    }

    [Fact]
    public void WithoutAFinish_TheCourseNeverEnds()
    {
        Assert.Equal(float.PositiveInfinity, Line(4f, null).FinishProgress);
    }

    [Theory]
    // The level turns by a negative angle where the course bends toward +X, by a positive one toward -X.
    [InlineData(-90f, 90f)]
    [InlineData(90f, -90f)]
    [InlineData(-30f, 30f)]
    [InlineData(45f, -45f)]
    public void AtATurnTrigger_TheCourseHeadsOffAgainstTheLevelsTurn(float levelTurn, float courseYaw)
    {
        var line = Line(4f, null, (new Vector3(0f, 0f, 50f), levelTurn));
        Assert.Equal(0f, line.YawAt(30f), 3);
        Assert.Equal(courseYaw, line.YawAt(100f), 3);
        // Far along the next straight the line runs from the corner in the new heading.
        line.PoseAt(200f, out var point, out _);
        var fromCorner = point - new Vector3(0f, 0f, 50f);
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(fromCorner), CourseLine.Forward(courseYaw)).Length(), 3);
    }

    [Fact]
    public void ABend_IsContinuous_InPointAndHeading_AndCutsTheCornerByItsRadius()
    {
        var line = Line(5f, null, (new Vector3(0f, 0f, 50f), -90f));
        var previous = line.PointAt(0f, 3f);
        var previousYaw = line.YawAt(0f);
        for (var progress = 0.1f; progress < 120f; progress += 0.1f)
        {
            var point = line.PointAt(progress, 3f);
            var yaw = line.YawAt(progress);
            // A chair 3 units off the line moves at most (r + 3) / r as far as the line: no jump anywhere.
            Assert.True(Vector3.Distance(point, previous) <= 0.1f * (5f + 3f) / 5f + 1e-3f, $"jump at {progress}");
            Assert.True(MathF.Abs(Mathx.DeltaAngle(previousYaw, yaw)) <= 0.1f / 5f * Mathx.Rad2Deg + 1e-3f, $"turn jump at {progress}");
            previous = point;
            previousYaw = yaw;
        }
        // A right angle rounded with radius 5: the bend starts 5 before the corner and is a quarter circle long.
        Assert.Equal(0f, line.YawAt(45f), 3);
        Assert.Equal(45f, line.YawAt(45f + 5f * MathF.PI / 4f), 2);
        line.PoseAt(45f + 5f * MathF.PI / 2f, out var bendEnd, out var endYaw);
        Assert.Equal(90f, endYaw, 3);
        Assert.Equal(new Vector3(5f, 0f, 50f), bendEnd, new Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, -3.5f)]
    [InlineData(48f, 2f)]
    [InlineData(52f, -2f)]
    [InlineData(54f, 3.9f)]
    [InlineData(80f, -3.9f)]
    [InlineData(140f, 1f)]
    public void APlaceOnTheLine_ProjectsBackToItself_OnStraightsAndBends(float progress, float offset)
    {
        var line = Line(5f, new Vector3(60f, 0f, 110f), (new Vector3(0f, 0f, 50f), -90f), (new Vector3(50f, 0f, 50f), 90f));
        var point = line.PointAt(progress, offset);
        var piece = -1;
        var found = line.Project(point + new Vector3(0f, 0.7f, 0f), ref piece, out var across);
        Assert.Equal(progress, found, 3);
        Assert.Equal(offset, across, 3);
    }

    [Fact]
    public void Corners_AreTakenInTheOrderTheLineMeetsThem_AndTriggersBehindOrPastTheFinishAreNone()
    {
        // Authored out of order, with one trigger behind the start and one past the finish.
        var line = Line(0f, new Vector3(60f, 0f, 100f),
            (new Vector3(60f, 0f, 40f), 90f),
            (new Vector3(0f, 0f, -20f), 90f),
            (new Vector3(0f, 0f, 40f), -90f),
            (new Vector3(60f, 0f, 160f), -90f));
        Assert.Equal(0f, line.YawAt(20f), 3);
        Assert.Equal(90f, line.YawAt(70f), 3);
        Assert.Equal(0f, line.YawAt(130f), 3);
        Assert.Equal(0f, line.YawAt(400f), 3);
        // 40 up, 60 across, 60 up to the finish.
        Assert.Equal(160f, line.FinishProgress, 3);
        Assert.Equal(new Vector3(60f, 0f, 250f), line.PointAt(310f, 0f), new Tolerance(1e-3f));
    }

    [Fact]
    public void ABendNeverTakesMoreThanHalfOfAStraightItSharesWithTheNextBend()
    {
        // Two right angles 6 apart with radius 10: each bend may use 3 of the shared straight.
        var line = Line(10f, null, (new Vector3(0f, 0f, 50f), -90f), (new Vector3(6f, 0f, 50f), -90f));
        Assert.Equal(90f, line.YawAt(47f + 3f * MathF.PI / 2f), 2);
        Assert.Equal(180f, MathF.Abs(line.YawAt(60f)), 2);
        line.PoseAt(100f, out var point, out _);
        Assert.Equal(6f, point.X, 3);
    }

    [Fact]
    public void Projecting_StaysOnTheChairsOwnStretch_WhereTheCourseRunsBackBesideItself()
    {
        // A hairpin: up 50, across 8, back down. The way back runs 8 units beside the way up.
        var line = Line(3f, null, (new Vector3(0f, 0f, 50f), -90f), (new Vector3(8f, 0f, 50f), -90f));
        var wayUp = -1;
        line.Project(new Vector3(0f, 0f, 10f), ref wayUp, out _);
        // Drifted 5 toward the way back, still nearer to its own stretch's neighbourhood of pieces.
        var progress = line.Project(new Vector3(5f, 0f, 20f), ref wayUp, out var offset);
        Assert.Equal(20f, progress, 3);
        Assert.Equal(5f, offset, 3);
    }

    private readonly struct Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;
        public int GetHashCode(Vector3 v) => 0;
    }
}
