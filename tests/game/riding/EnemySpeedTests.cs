namespace Foamride.Game.Tests.Riding;

public class EnemySpeedTests
{
    private static EnemyCourse Course(params float[] enemyZ)
    {
        var setUp = new EnemyCourse();
        foreach (var z in enemyZ) setUp.WithEnemy(new Vector3(0f, 0.1f, z));
        return setUp.Start();
    }

    [Fact]
    public void UntilThePlayerFirstReachesFullSpeed_EveryEnemyMatchesThePlayer_WhateverHappenedEarlierInTheFrame()
    {
        var course = Course(5f, 30f);
        course.Data.NormalizedPlayerSpeed = 0.5f;
        course.System.OnUpdate();
        Assert.Equal(5f, course.Plan(0).Speed);
        Assert.Equal(5f, course.Plan(1).Speed);

        // A hit and a chase would change it; the match overrides both (and is not bounded).
        course.System.ChangeEnemySpeed(course.Enemies[0], 3f);
        course.Data.NormalizedPlayerSpeed = 0.2f;
        course.System.OnUpdate();
        Assert.Equal(2f, course.Plan(0).Speed, 5);
        course.Data.NormalizedPlayerSpeed = 0.98f;
        course.System.OnUpdate();
        Assert.Equal(9.8f, course.Plan(1).Speed, 4);
    }

    [Fact]
    public void OnceThePlayerHasReachedFullSpeed_TheEnemiesRace_ForTheRestOfTheLevel_WithinTheirBounds()
    {
        var course = Course(5f, 12f, -40f);
        course.Data.NormalizedPlayerSpeed = 0.99f;
        course.System.OnUpdate();
        // The player stops: the enemies do not.
        course.Data.NormalizedPlayerSpeed = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            course.System.OnUpdate();
            for (var i = 0; i < 3; i++) Assert.InRange(course.Plan(i).Speed, 0.975f * 10f, 1.2f * 10f);
        }
        // Far ahead it eases off to the lower bound, far behind it chases at the upper one.
        Assert.Equal(9.75f, course.Plan(1).Speed, 4);
        Assert.Equal(12f, course.Plan(2).Speed, 4);
    }

    [Fact]
    public void AnAuthoredStartMultiplierOfOne_RacesFromTheStart_AtRacingSpeed_NotAtTheStandingStart()
    {
        var course = new EnemyCourse()
            .WithEnemy(new Vector3(0f, 0.1f, 5f))
            .WithEnemy(new Vector3(0f, 0.1f, -30f))
            .Start(s => s.With("_speedMultiplier", 1f));
        course.System.OnUpdate();
        // Near the player nothing else changes its speed: it still races, at the lower bound.
        Assert.Equal(9.75f, course.Plan(0).Speed, 4);
        Assert.Equal(12f, course.Plan(1).Speed, 4);
    }

    [Theory]
    [InlineData(10f, 11f)]      // exactly the chase distance: no change
    [InlineData(-10f, 11f)]
    [InlineData(10.5f, 9.75f)]  // just beyond, ahead: 10.5 × 10 × 0.125 slower, held at the lower bound
    [InlineData(-10.5f, 12f)]   // behind: faster, held at the upper bound
    [InlineData(3f, 11f)]
    public void BeyondTheChaseDistance_AnEnemyBehindSpeedsUp_AndOneAheadSlowsDown(float ahead, float speed)
    {
        var course = Course(ahead);
        course.Plan(0).Speed = 11f;
        course.System.CheckDistanceToPlayer(course.Enemies[0], EnemyCourse.ChaseDistance);
        Assert.Equal(speed, course.Plan(0).Speed, 4);
    }

    [Theory]
    [InlineData(11f, -1f, 10.985f)]       // an obstacle
    [InlineData(11f, -0.25f, 10.99625f)]  // a breakable prop
    [InlineData(11f, -0.5f, 10.9925f)]    // the player's chair
    [InlineData(9.76f, -1f, 9.75f)]       // never below the lower bound
    public void AHit_ChangesTheSpeedBy0015TimesItsWeight_WithinTheBounds(float speed, float weight, float after)
    {
        var course = Course(5f);
        course.Plan(0).Speed = speed;
        Raise(course.Enemies[0], weight);
        Assert.Equal(after, course.Plan(0).Speed, 4);
    }

    [Fact]
    public void AStoppedEnemy_StaysStopped_WhateverHitsIt_AndIsNoLongerPlanned()
    {
        var course = Course(5f);
        course.Data.NormalizedPlayerSpeed = 1f;
        course.System.OnUpdate();
        course.System.StopEnemy(course.Enemies[0]);
        Raise(course.Enemies[0], -1f);
        course.System.OnUpdate();
        Assert.Equal(0f, course.Plan(0).Speed);
        Assert.True(course.Plan(0).IsStopped);
    }

    [Theory]
    [InlineData("obstacle", -1f)]
    [InlineData("prop", -0.25f)]
    [InlineData("player", -0.5f)]
    [InlineData("obstacle prop player", -1f)]   // the first kind that matches wins
    [InlineData("prop player", -0.25f)]
    public void TheEnemy_ReportsWhatItRunsInto(string what, float weight)
    {
        var other = new SceneObject("Other");
        if (what.Contains("obstacle")) other.AddComponent<Obstacle>();
        if (what.Contains("prop")) other.AddComponent<DestructibleObstacle>();
        if (what.Contains("player")) other.AddComponent<Player>();
        var enemy = new SceneObject("Enemy").AddComponent<Enemy>();
        var reports = new List<(Enemy, float)>();
        enemy.OnEnemyCollision += (e, change) => reports.Add((e, change));

        enemy.OnContactBegin(new Contact(other, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        enemy.OnTriggerEnter(other);

        Assert.Equal([(enemy, weight), (enemy, weight)], reports);
    }

    [Fact]
    public void TheEnemy_ReportsNothingForAnythingElse()
    {
        var other = new SceneObject("Road");
        other.AddComponent<BoxCollider>();
        var enemy = new SceneObject("Enemy").AddComponent<Enemy>();
        var reported = false;
        enemy.OnEnemyCollision += (_, _) => reported = true;
        enemy.OnContactBegin(new Contact(other, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        enemy.OnTriggerEnter(other);
        Assert.False(reported);
    }

    [Fact]
    public void RidingIntoAnObstacle_SlowsTheEnemy_OnARealContact()
    {
        // An obstacle on the default layer: the planning looks past it, the chair runs into it.
        var setUp = new EnemyCourse()
            .WithEnemy(new Vector3(0f, 0.1f, 0f))
            .With(TestEnemies.Block(new Vector3(0f, 0.5f, 3f), new Vector3(2f, 1f, 0.4f), 0, new Obstacle(), "Obstacle"));
        var course = setUp.Start(s => s.With("_speedMultiplier", 1f));
        course.Events.RaceIsStarted = true;
        var hits = new List<float>();
        course.Enemies[0].OnEnemyCollision += (_, change) => hits.Add(change);
        course.Run.Seconds(1.5f);
        Assert.Contains(-1f, hits);
        // Stopped by the obstacle, not through it.
        Assert.True(course.Enemies[0].Transform.Position.Z < 3f, $"at {course.Enemies[0].Transform.Position.Z}");
    }

    /// <summary>The enemy touches an obstacle (a weight of -1), a breakable prop (-0.25) or the player's chair (-0.5).</summary>
    private static void Raise(Enemy enemy, float weight)
    {
        var other = new SceneObject("Other");
        if (weight == -1f) other.AddComponent<Obstacle>();
        else if (weight == -0.25f) other.AddComponent<DestructibleObstacle>();
        else other.AddComponent<Player>();
        enemy.OnContactBegin(new Contact(other, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
    }
}

/// <summary>A breakable prop in one of two enemies' lanes: the enemy that breaks it pays with its own speed.</summary>
public class EnemyBreaksPropTests
{
    [Fact]
    public void AnEnemyThatBreaksAProp_LosesSpeedForAMoment_AndThePlayerKeepsItsOwn()
    {
        var prop = new SceneObject("Crate");
        prop.Transform.Position = new Vector3(3f, 0f, 15f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2f, 1.5f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        var listener = prop.AddComponent<CollisionListener>();
        prop.AddComponent(new DestructibleObstacle().With("_collisionListener", listener));
        var course = new EnemyCourse()
            .WithEnemy(new Vector3(3f, 0.1f, 5f), "Breaker")
            .WithEnemy(new Vector3(-3f, 0.1f, 5f), "Clear lane")
            .With(prop)
            .Before(scene => scene.System(new ObjectDestructSystem().With("_playerDecelerationMultiplier", 0.35f)))
            .Start(s => s.With("_speedMultiplier", 1f));
        course.Events.RaceIsStarted = true;
        course.Data.NormalizedPlayerSpeed = 0.5f;

        var slowest = 0f;
        for (var step = 0; step < 100; step++)
        {
            course.Run.Seconds(TestHost.OnePhysicsStep);
            slowest = MathF.Max(slowest, course.Plan(0).SlowDown);
        }

        Assert.Equal(0.35f, slowest, 2);
        Assert.Equal(0f, course.Plan(0).SlowDown);
        Assert.Equal(0f, course.Plan(1).SlowDown);
        // What the break cost: about 0.35 squared over twice the recovery rate, times the speed.
        var lost = course.Plan(1).Progress - course.Plan(0).Progress;
        Assert.InRange(lost, 0.4f, 1.2f);
        Assert.Equal(0.5f, course.Data.NormalizedPlayerSpeed);
    }
}
