/*
 * Checks how PlayerPlace in the course data is counted, kept current and finally settled. The
 * tests lay out enemies by their z through Course or FinishCourse, then move the player by hand or
 * let the race run, and usually step the run before reading the place. Crossings and a lost run
 * are raised directly on the finish trigger or the events, so their moment does not depend on the
 * ride.
 */
namespace Foamride.Game.Tests.Riding;

public class PlayerPlaceTests
{
    /// <summary>
    /// Puts one enemy at each z, all at x = 0, and starts the course. An empty array leaves the
    /// player without rivals, which must give place 1.
    /// </summary>
    private static EnemyCourse Course(params float[] enemyZ)
    {
        var setUp = new EnemyCourse();
        foreach (var z in enemyZ) setUp.WithEnemy(new Vector3(0f, 0.1f, z));
        return setUp.Start();
    }

    [Theory]
    [InlineData(new float[0], 0f, 1)]
    [InlineData(new[] { -5f, -1f }, 0f, 1)]
    [InlineData(new[] { 5f, -5f, 10f }, 0f, 3)]
    [InlineData(new[] { 5f, -5f, 10f }, 7f, 2)]
    [InlineData(new[] { 5f, -5f, 10f }, 30f, 1)]
    [InlineData(new[] { 5f }, 5f, 1)]             // level with the player: not ahead of it
    public void ThePlace_IsOnePlusTheEnemiesFurtherAlong(float[] enemyZ, float playerZ, int place)
    {
        var course = Course(enemyZ);
        course.Player.Transform.Position = new Vector3(1.5f, 0.1f, playerZ);
        // The place is read only after a frame has run with the new position. With enemies at 5,
        // -5 and 10 and the player at 7, only the one at 10 is ahead, so the place is 2.
        course.Run.Frames(1);
        Assert.Equal(place, course.Data.PlayerPlace);
    }

    [Fact]
    public void AtTheStart_TheRunHasAPlace_BeforeAnythingMoves()
    {
        Assert.Equal(2, Course(3f).Data.PlayerPlace);
    }

    [Fact]
    public void ThePlace_FollowsTheRace_AsAnEnemyPassesThePlayer()
    {
        var course = Course(-3f);
        course.Events.RaceIsStarted = true;
        course.Data.NormalizedPlayerSpeed = 0.5f;
        var places = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            course.Run.Seconds(TestHost.OnePhysicsStep);
            places.Add(course.Data.PlayerPlace);
        }
        Assert.Equal(1, places[0]);
        Assert.Equal(2, places[^1]);
        // Passed once, not back and forth.
        Assert.Equal(1, places.Zip(places.Skip(1)).Count(p => p.First != p.Second));
    }

    [Fact]
    public void ThePlayersCrossing_SettlesThePlace_AndItStaysThere()
    {
        var (course, line) = FinishCourse();
        Assert.Equal(1, course.Data.PlayerPlace);

        line.OnTriggerEnter(course.Player.SceneObject);
        Assert.Equal(1, course.Data.PlayerPlace);

        // Whatever happens after the race, the place is final.
        course.Player.Transform.Position = new Vector3(0f, 0.1f, -40f);
        // Both enemies started further along than -40, at -0.5 and -20, so a place still being
        // counted would read 3.
        course.Run.Frames(3);
        Assert.Equal(1, course.Data.PlayerPlace);
    }

    [Fact]
    public void AnEnemysCrossing_PutsItAheadForGood_AndTheRaceGoesOn_UntilThePlayerCrosses()
    {
        var (course, line) = FinishCourse();
        var ended = 0;
        line.OnFinishTrigger += _ => ended++;

        // The enemy reported first is ahead of the player whatever the progress says (the line's volume
        // reaches before the line), and stays ahead while the player rides on.
        line.OnTriggerEnter(course.Enemies[0].SceneObject);
        course.Run.Frames(1);
        Assert.Equal(2, course.Data.PlayerPlace);
        course.Player.Transform.Position = new Vector3(0f, 0.1f, 60f);
        course.Run.Frames(3);
        // At 60 the player is far past where both enemies started, yet the place stays 2, and the
        // enemy's crossing has not raised OnFinishTrigger.
        Assert.Equal((2, 0), (course.Data.PlayerPlace, ended));

        line.OnTriggerEnter(course.Enemies[0].SceneObject); // a second report of the same chair changes nothing
        line.OnTriggerEnter(course.Player.SceneObject);
        course.Player.Transform.Position = new Vector3(0f, 0.1f, -40f);
        course.Run.Frames(3);
        Assert.Equal((2, 1), (course.Data.PlayerPlace, ended));
    }

    /// <summary>A finish line at z = 100, one enemy just behind the player and another far behind.</summary>
    private static (EnemyCourse Course, FinishTriggerComponent Line) FinishCourse()
    {
        var finish = new SceneObject("Finish");
        finish.Transform.LocalPosition = new Vector3(0f, 1f, 100f);
        finish.AddComponent(new BoxCollider { Size = new Vector3(10f, 3f, 0.5f), IsTrigger = true });
        var line = finish.AddComponent<FinishTriggerComponent>();
        var course = new EnemyCourse().With(finish).WithEnemy(new Vector3(0f, 0.1f, -0.5f)).WithEnemy(new Vector3(0f, 0.1f, -20f)).Start();
        return (course, line);
    }

    [Fact]
    public void LosingTheRun_FreezesThePlace()
    {
        var course = Course(5f);
        Assert.Equal(2, course.Data.PlayerPlace);
        course.Events.OnGameFailed?.Invoke(GameFailType.Hit);
        // This puts the player past the enemy that started at 5, where a live count would give 1.
        course.Player.Transform.Position = new Vector3(0f, 0.1f, 40f);
        course.Run.Frames(3);
        Assert.Equal(2, course.Data.PlayerPlace);
    }
}
