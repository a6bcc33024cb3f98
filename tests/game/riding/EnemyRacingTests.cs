using Foamride.Game.Tests.Track;

namespace Foamride.Game.Tests.Riding;

public class EnemyRacingTests
{
    [Fact]
    public void BeforeTheGreenLight_NoEnemyMoves_AfterIt_EachRidesAtItsSpeedTowardItsTarget()
    {
        var course = new EnemyCourse().WithEnemy(new Vector3(-2f, 0.1f, 0f)).Start();
        var enemy = course.Enemies[0].Transform;
        course.Data.NormalizedPlayerSpeed = 0.8f;
        course.Plan(0).TargetX = 1f;
        course.Run.Seconds(1f);
        Assert.Equal(new Vector3(-2f, 0.1f, 0f), enemy.Position, new Near(1e-3f));

        course.Events.RaceIsStarted = true;
        course.Run.Seconds(2f);
        var z = enemy.Position.Z;
        course.Run.Seconds(1f);
        // Matching the player: 0.8 × the base speed 10, once the forward motion has eased in.
        Assert.Equal(8f, enemy.Position.Z - z, 1);
        Assert.Equal(1f, enemy.Position.X, 1);
        Assert.Equal(enemy.Position.Z, course.Plan(0).Progress, 3);
    }

    [Fact]
    public void ALevelTurn_LeavesEveryEnemysPlaceOnTheCourseAsItWas()
    {
        var bent = new BentCourse();
        var places = Enumerable.Range(0, 3).Select(bent.Place).ToArray();
        // The turn the player's chair would make at the bend, done by hand: 90 degrees about the corner.
        bent.Level.Transform.RotateAround(new Vector3(0f, 0f, 50f), Vector3.UnitY, -90f);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(places[i].Progress, bent.Place(i).Progress, 3);
            Assert.Equal(places[i].Offset, bent.Place(i).Offset, 3);
        }
    }

    [Fact]
    public void RacingEnemies_RideABentCourse_OnTheRoadAtEveryStep_ThroughTheLevelsTurn_AndStopPastTheFinish()
    {
        var bent = new BentCourse();
        bent.Run.Data.NormalizedPlayerSpeed = 1f;
        bent.Run.Events.RaceIsStarted = true;
        var system = bent.System;
        var turned = false;
        for (var step = 0; step < 1500 && !system.Enemies.All(e => system.GetMoveProperties(e).IsStopped); step++)
        {
            bent.Run.Seconds(TestHost.OnePhysicsStep);
            turned |= bent.Run.Data.LevelProperites.LevelDeltaRotation != 0f;
            for (var i = 0; i < 3; i++)
            {
                var (progress, offset) = bent.Place(i);
                Assert.InRange(offset, -4.01f, 4.01f);
                // The system's own progress is where the chair is, give or take what the last physics step did
                // to the chair after the system moved it (it reads that back in the next step).
                Assert.InRange(progress - system.GetMoveProperties(system.Enemies[i]).Progress, -0.3f, 0.3f);
            }
        }
        Assert.True(turned, "the player's chair turned the level at the bend");
        Assert.All(system.Enemies, e => Assert.True(system.GetMoveProperties(e).IsStopped, $"{e.Name} stopped"));
        Assert.Equal(BentCourse.FinishProgress, system.Course.FinishProgress, 2);

        // Rolled to a stop a few chair lengths past the line, beside the racing line, still on the stretch after
        // the bend (the player's chair stops too, or it would push them on).
        bent.Rider.Moving = false;
        bent.Run.Seconds(2f);
        for (var i = 0; i < 3; i++)
        {
            var (progress, offset) = bent.Place(i);
            Assert.InRange(progress, BentCourse.FinishProgress, BentCourse.FinishProgress + 25f);
            Assert.True(MathF.Abs(offset) > 1.5f, $"enemy {i} parked on the racing line at {offset:F2}");
            var before = bent.System.Enemies[i].Transform.Position;
            bent.Run.Seconds(0.5f);
            Assert.Equal(before, bent.System.Enemies[i].Transform.Position, new Near(0.01f));
        }
    }

    [Fact]
    public void InABend_AnEnemyLeansWithItsOwnLane_WhileOnAStraight_TheLevelsTurnLeavesItUpright()
    {
        var bent = new BentCourse(playerSpeed: 0f);
        bent.Run.Data.NormalizedPlayerSpeed = 1f;
        bent.Run.Events.RaceIsStarted = true;
        var enemy = bent.System.Enemies[1];
        var leans = new List<float>();
        while (bent.System.GetMoveProperties(enemy).Progress < 70f)
        {
            bent.Run.Seconds(TestHost.OnePhysicsStep);
            leans.Add(Signed(enemy.Transform.LocalEulerAngles.Z));
        }
        // A bend to the right leans the chair as a level turn of negative angle does: roll to the positive side.
        Assert.True(leans.Max() > 3f, $"leaned {leans.Max()} at most");

        // On a straight, a level turning around the player does not lean it.
        bent.Run.Data.LevelProperites.LevelDeltaRotation = 1f;
        bent.Run.Seconds(1f);
        Assert.Equal(0f, Signed(enemy.Transform.LocalEulerAngles.Z), 0);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// A level with one bend: 50 units up +Z to the corner at (0, 0, 50), where the course turns right and runs
    /// along +X to the finish at x = 70; a turn trigger at the corner turns the level by -90 degrees. Three
    /// enemies race from the start; the player's chair rides straight at <c>playerSpeed</c> and turns the level.
    /// </summary>
    private sealed class BentCourse
    {
        /// <summary>The bend of radius 4 cuts the corner: 46 + 2π + 66.</summary>
        public static readonly float FinishProgress = 46f + 2f * MathF.PI + 66f;

        public BentCourse(float playerSpeed = 10f)
        {
            var scene = new RidingScene();
            Level = new SceneObject("Level");
            Piece(new Vector3(0f, -0.5f, 25f), new Vector3(10f, 1f, 70f), layer: 6, name: "Road up");
            Piece(new Vector3(40f, -0.5f, 50f), new Vector3(90f, 1f, 10f), layer: 6, name: "Road across");
            var turn = Piece(new Vector3(0f, 1f, 50f), new Vector3(10f, 3f, 0.5f), trigger: true, name: "Turn");
            turn.AddComponent(new MoveRotationChangeComponent().With("_deltaRotationY", -90f));
            Piece(new Vector3(70f, 1f, 50f), new Vector3(0.5f, 3f, 10f), trigger: true, name: "Finish").AddComponent<FinishTriggerComponent>();
            foreach (var (x, z) in new[] { (-2f, 5f), (0f, 8f), (2.5f, 3f) })
                TestEnemies.Enemy(new Vector3(x, 0.1f, z), $"Enemy at {x}").Transform.SetParent(Level.Transform);
            scene.Add(Level);

            var player = new SceneObject("Player");
            player.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            player.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1f, 0.6f) });
            player.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
            player.AddComponent<Player>();
            scene.Add(player);

            scene.System(new LevelPlacement { Level = Level });
            scene.System(new MoveRotationChangeSystem().With("_changeSpeed", 1f));
            Rider = scene.System(new RiderStandIn { Speed = playerSpeed });
            System = scene.System(new EnemiesMovementSystem()
                .With("_maxOffcetX", 4f)
                .With("_speed", 10f)
                .With("_chaseDistance", 200f)
                .With("_viewDistance", 20f)
                .With("_speedMultiplier", 1f));
            Run = new RidingRun(scene);
        }

        public SceneObject Level { get; }
        public RidingRun Run { get; }
        public EnemiesMovementSystem System { get; }
        public RiderStandIn Rider { get; }

        public (float Progress, float Offset) Place(int enemy)
        {
            var piece = -1;
            var world = System.Enemies[enemy].Transform.Position;
            var progress = System.Course.Project(Level.Transform.InverseTransformPoint(world), ref piece, out var offset);
            return (progress, offset);
        }

        private SceneObject Piece(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "Piece")
        {
            var piece = new SceneObject(name) { Layer = layer };
            piece.Transform.LocalPosition = position;
            piece.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
            piece.Transform.SetParent(Level.Transform);
            return piece;
        }
    }
}

/// <summary>Points within a distance of each other count as equal.</summary>
internal readonly struct Near(float within) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;
    public int GetHashCode(Vector3 v) => 0;
}
