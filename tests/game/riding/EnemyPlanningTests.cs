namespace Foamride.Game.Tests.Riding;

[Collection(AllocationCollection.Name)]
public class EnemyPlanningTests
{
    private const int Obstacles = 7;
    private const int Blockers = 8;
    private const int ObstaclesAndBlockers = (1 << 7) | (1 << 8);

    /// <summary>The planning casts start one unit above the chair's origin.</summary>
    private static readonly Vector3 PlanningOrigin = new(0f, 1.1f, 0f);

    private static EnemyCourse OneEnemy(Vector3? at = null, params SceneObject[] course)
    {
        var setUp = new EnemyCourse().WithEnemy(at ?? new Vector3(0f, 0.1f, 0f));
        foreach (var piece in course) setUp.With(piece);
        return setUp.Start();
    }

    /// <summary>A wall across the whole course, <paramref name="ahead"/> units ahead, on a layer.</summary>
    private static SceneObject WallAhead(float ahead, int layer) =>
        TestEnemies.Block(new Vector3(0f, 1f, ahead), new Vector3(80f, 3f, 0.5f), layer, name: $"Wall on {layer}");

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, -8)]
    [InlineData(3, 16)]
    [InlineData(4, -16)]
    [InlineData(7, 32)]
    [InlineData(13, 56)]
    [InlineData(14, -56)]
    public void TheFan_AlternatesSides_WideningEverySecondProbe(int iteration, int angle)
    {
        Assert.Equal(angle, EnemiesMovementSystem.GetAngle(8, iteration));
    }

    [Fact]
    public void OnAnOpenCourse_AllFourteenDirectionsAreFree_InProbeOrder_EachReachingTheSameDepth()
    {
        var course = OneEnemy();
        var count = course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, 20f, ObstaclesAndBlockers);
        Assert.Equal(14, count);
        var free = course.System.FreeDirections(count).ToArray();
        for (var k = 1; k <= 14; k++)
        {
            var angle = EnemiesMovementSystem.GetAngle(8, k) * Mathx.Deg2Rad;
            // Reach distance / cos(angle) along the direction: 20 deep, 20 tan(angle) across. Never straight ahead.
            Assert.Equal(20f * MathF.Tan(angle), free[k - 1].X, 3);
            Assert.Equal(20f, free[k - 1].Z, 3);
            Assert.NotEqual(0f, free[k - 1].X);
        }
        Assert.Equal(20f * MathF.Tan(56f * Mathx.Deg2Rad), free.Max(v => v.X), 3);
    }

    [Fact]
    public void ADirectionThatMeetsAnObstacle_IsNoCandidate()
    {
        // A wall along the right-hand side, from 1.5 across and 2 ahead on: every probe to the right meets it.
        var wall = TestEnemies.Block(new Vector3(6f, 1f, 16f), new Vector3(9f, 3f, 28f), Obstacles);
        var course = OneEnemy(course: wall);
        var count = course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, 20f, ObstaclesAndBlockers);
        var angles = course.System.FreeDirections(count).ToArray().Select(v => MathF.Round(MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg)).ToArray();
        Assert.Equal(new float[] { -8, -16, -24, -32, -40, -48, -56 }, angles);
    }

    [Fact]
    public void ABlockerOnLayer8_CountsOnlyUntilEveryWayIsBlocked_ThenTheFanIgnoresIt()
    {
        var wall = WallAhead(10f, Blockers);
        var course = OneEnemy(course: wall);
        Assert.Equal(14, course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, 20f, ObstaclesAndBlockers));
        // Layer 7 on its own: the same wall blocks nothing at all.
        Assert.Equal(14, course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, 20f, 1 << Obstacles));
    }

    [Fact]
    public void ABlockerOnLayer8Alone_NeverMakesTheEnemyReplan()
    {
        var course = OneEnemy(course: WallAhead(8f, Blockers));
        var plan = course.Plan(0);
        plan.TargetX = 1.5f;
        course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);
        Assert.Equal(1.5f, plan.TargetX);
    }

    [Fact]
    public void AnObstacleOutsideTheTargetLane_LeavesTheTargetAlone()
    {
        // In the enemy's way but not in the lane it is heading for.
        var course = OneEnemy(course: TestEnemies.Block(new Vector3(0f, 1f, 8f), new Vector3(1f, 2f, 1f), Obstacles));
        var plan = course.Plan(0);
        plan.TargetX = 3f;
        course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);
        Assert.Equal(3f, plan.TargetX);
    }

    [Fact]
    public void EveryWayBlockedAtTheFullDistance_TheSearchShortensUntilAWayIsFree_AndTheTargetStaysOnTheCourse()
    {
        // A wall 10 ahead: free only once the probes stop short of it, 20 / 1.4^3 = 7.3 deep.
        var course = OneEnemy(course: WallAhead(10f, Obstacles));
        var plan = course.Plan(0);
        var depth = 20f / (1.4f * 1.4f * 1.4f);
        var possible = Enumerable.Range(1, 14)
            .Select(k => Math.Clamp(depth * MathF.Tan(EnemiesMovementSystem.GetAngle(8, k) * Mathx.Deg2Rad), -4f, 4f))
            .ToArray();
        var chosen = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            plan.TargetX = 0f;
            course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);
            Assert.Contains(possible, x => MathF.Abs(x - plan.TargetX) < 1e-3f);
            chosen.Add(MathF.Round(plan.TargetX, 3));
        }
        // Picked at random among the free ways, both sides.
        Assert.Contains(chosen, x => x > 0f);
        Assert.Contains(chosen, x => x < 0f);
    }

    [Fact]
    public void BoxedIn_TheSearchGivesUpAfterABoundedNumberOfRounds_AndTheTargetStands()
    {
        // Walls all round, 1.5 from the planning origin: no probe of a useful length is ever free.
        var ring = new SceneObject("Ring");
        foreach (var (x, z, w, d) in new[] { (0f, 1.5f, 4f, 0.2f), (0f, -1.5f, 4f, 0.2f), (1.5f, 0f, 0.2f, 4f), (-1.5f, 0f, 0.2f, 4f) })
            TestEnemies.Block(new Vector3(x, 1f, z), new Vector3(w, 3f, d), Obstacles).Transform.SetParent(ring.Transform);
        var course = OneEnemy(course: ring);
        var casts = new CastCounter(course.Run.Host.Physics);
        course.Run.Host.Physics = casts;
        var plan = course.Plan(0);
        plan.TargetX = 0.4f;

        course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);

        Assert.Equal(0.4f, plan.TargetX);
        // The look-ahead, then at most five searches of fourteen probes and fourteen more without layer 8.
        Assert.InRange(casts.SphereCasts, 1, 1 + 5 * 28);
    }

    [Fact]
    public void BoxedIn_EveryDirectionIsCastOncePerLayerGroup_HoweverManyRoundsTheSearchTakes()
    {
        // Obstacles (layer 7) in front and to the left, blockers (layer 8) to the right: every round of the
        // search and its fall-back to layer 7 find every way blocked.
        var ring = new SceneObject("Ring");
        foreach (var (x, z, w, d, layer) in new[] { (0f, 1.5f, 4f, 0.2f, Obstacles), (-1.5f, 0f, 0.2f, 4f, Obstacles), (1.5f, 0f, 0.2f, 4f, Blockers) })
            TestEnemies.Block(new Vector3(x, 1f, z), new Vector3(w, 3f, d), layer).Transform.SetParent(ring.Transform);
        var course = OneEnemy(course: ring);
        var casts = new CastCounter(course.Run.Host.Physics);
        course.Run.Host.Physics = casts;

        course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);

        // The look-ahead, fourteen casts against layer 7 and at most fourteen against layer 8.
        Assert.InRange(casts.SphereCasts, 1 + 14, 1 + 28);
    }

    /// <summary>Walls on layers 7 and 8 at several depths, each angled so the fan's directions meet them at different reaches.</summary>
    public static TheoryData<float, int, float, int> ShorterSearches => new()
    {
        { 6f, Obstacles, 9f, Blockers },
        { 9f, Blockers, 6f, Obstacles },
        { 12f, Obstacles, 12f, Blockers },
        { 4f, Blockers, 15f, Obstacles },
    };

    [Theory]
    [MemberData(nameof(ShorterSearches))]
    public void EachShorterRound_FindsTheSameFreeWays_AsAFreshSearchOfThatReach(float leftAhead, int leftLayer, float rightAhead, int rightLayer)
    {
        var course = OneEnemy(course:
        [
            TestEnemies.Block(new Vector3(-4f, 1f, leftAhead), new Vector3(8f, 3f, 0.5f), leftLayer, name: "Left wall"),
            TestEnemies.Block(new Vector3(4f, 1f, rightAhead), new Vector3(8f, 3f, 0.5f), rightLayer, name: "Right wall"),
        ]);
        foreach (var mask in new[] { ObstaclesAndBlockers, 1 << Obstacles })
        {
            var reach = 20f;
            course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, reach, mask);
            for (var round = 1; round < 5; round++)
            {
                reach /= 1.4f;
                var reused = course.System.FreeDirections(
                    course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, reach, mask, reuseCasts: true)).ToArray();
                var fresh = course.System.FreeDirections(
                    course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, reach, mask)).ToArray();
                Assert.Equal(fresh, reused);
                // Start the next round from the longest search again, as the planning does.
                course.System.GetAvailabilityDirections(PlanningOrigin, Quaternion.Identity, 20f, mask);
            }
        }
    }

    [Fact]
    public void TheProbes_LookAlongTheEnemysOwnStretch_NotAlongWorldZ()
    {
        // The course bends right at z = 50; an enemy on the next stretch heads along +X. A wall across that
        // stretch 8 ahead of it; nothing ahead of it along world +Z.
        var setUp = new EnemyCourse()
            .With(Turn(new Vector3(0f, 0f, 50f), -90f))
            .With(TestEnemies.Block(new Vector3(38f, 1f, 50f), new Vector3(0.5f, 3f, 30f), Obstacles))
            .WithEnemy(new Vector3(30f, 0.1f, 50f));
        var course = setUp.Start();
        var plan = course.Plan(0);
        var before = plan.TargetX;
        Assert.Equal(0f, before, 3);

        course.System.CalculateDirection(course.Enemies[0], EnemyCourse.ViewDistance);

        // Replanned around the wall, across its own lane: the chair's world z is what changes.
        Assert.NotEqual(before, plan.TargetX);
        Assert.InRange(plan.TargetX, -4f, 4f);
    }

    [Fact]
    public void AChairBetweenTheEnemyAndItsTarget_PullsTheTargetBackByATwentiethOfTheGap_AndNudgesTheSpeed()
    {
        var setUp = new EnemyCourse().WithEnemy(new Vector3(-1f, 0.1f, 10f)).WithEnemy(new Vector3(1f, 0.1f, 10f));
        var course = setUp.Start();
        var left = course.Plan(0);
        var right = course.Plan(1);
        // Each heads for the other's lane; racing speed, mid-range, so that a nudge either way shows.
        left.TargetX = 3f;
        right.TargetX = -3f;
        left.Speed = right.Speed = 11f;
        var speeds = new List<float>();
        for (var frame = 0; frame < 5; frame++)
        {
            var leftGap = left.TargetX - -1f;
            var rightGap = right.TargetX - 1f;
            course.System.CheckChairsOnDirection(course.Enemies[0]);
            course.System.CheckChairsOnDirection(course.Enemies[1]);
            Assert.Equal(-1f + leftGap * 0.95f, left.TargetX, 3);
            Assert.Equal(1f + rightGap * 0.95f, right.TargetX, 3);
            speeds.Add(left.Speed);
            speeds.Add(right.Speed);
        }
        // The nudges are random, up to a fifth of the base speed either way, within the racing bounds.
        Assert.All(speeds, s => Assert.InRange(s, 9.75f, 12f));
        Assert.True(speeds.Distinct().Count() > 2, "the nudges differ");
    }

    [Fact]
    public void NoChairBetween_TheTargetAndSpeedStay_AndAnythingRightInFront_SlowsTheEnemy()
    {
        var course = OneEnemy(course: TestEnemies.Block(new Vector3(0f, 0.3f, 0.6f), new Vector3(1f, 0.6f, 0.2f), 0));
        var plan = course.Plan(0);
        plan.TargetX = 3f;
        plan.Speed = 11f;
        course.System.CheckChairsOnDirection(course.Enemies[0]);
        Assert.Equal(3f, plan.TargetX);
        // The block 0.4 in front of the chair's origin: one unit (a tenth of the base speed) slower.
        Assert.Equal(10f, plan.Speed, 4);
        course.System.CheckChairsOnDirection(course.Enemies[0]);
        Assert.Equal(9.75f, plan.Speed, 4);
    }

    [Fact]
    public void AStandingEnemy_ProbesNothingAhead()
    {
        var course = OneEnemy(course: TestEnemies.Block(new Vector3(0f, 0.3f, 0.6f), new Vector3(1f, 0.6f, 0.2f), 0));
        var plan = course.Plan(0);
        course.System.CheckChairsOnDirection(course.Enemies[0]);
        Assert.Equal(0f, plan.Speed);
    }

    [Fact]
    public void PlanningAndMoving_AllocateNothing_EvenWhileEveryEnemySearchesForAWayRound()
    {
        var setUp = new EnemyCourse().With(WallAhead(9f, Obstacles));
        for (var i = 0; i < 4; i++) setUp.WithEnemy(new Vector3(-3f + 2f * i, 0.1f, 0f));
        var course = setUp.Start();
        course.Events.RaceIsStarted = true;
        course.Data.NormalizedPlayerSpeed = 0.5f;
        var searches = new CastCounter(course.Run.Host.Physics);
        course.Run.Host.Physics = searches;
        for (var i = 0; i < 10; i++)
        {
            course.System.OnUpdate();
            course.System.OnFixedUpdate();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            course.System.OnUpdate();
            course.System.OnFixedUpdate();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(searches.SphereCasts > 60 * 4 * 14, "every enemy searched the fan every frame");
        Assert.Equal(0, allocated);
    }

    private static SceneObject Turn(Vector3 at, float levelTurn)
    {
        var trigger = new SceneObject("Turn");
        trigger.Transform.LocalPosition = at;
        trigger.AddComponent(new BoxCollider { Size = new Vector3(10f, 3f, 1f), IsTrigger = true });
        trigger.AddComponent(new MoveRotationChangeComponent().With("_deltaRotationY", levelTurn));
        return trigger;
    }

    /// <summary>A physics world that counts the casts made through it.</summary>
    private sealed class CastCounter(IPhysicsWorld inner) : IPhysicsWorld
    {
        public int SphereCasts { get; private set; }

        public void Step(float deltaTime) => inner.Step(deltaTime);

        public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask) =>
            inner.RayCast(origin, direction, maxDistance, out hit, layerMask);

        public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask)
        {
            SphereCasts++;
            return inner.SphereCast(origin, radius, direction, maxDistance, out hit, layerMask);
        }
    }
}
