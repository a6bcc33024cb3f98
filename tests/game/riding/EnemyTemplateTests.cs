/*
 * Races a copy of the shipped enemy template under physics and also compares its parts with the
 * player's template. Race builds the scene, starts the run, and hands back the run, the enemy
 * system and the enemy component. A test then fetches the enemy's plan with GetMoveProperties and
 * steers the ride by writing TargetX or Speed into it while the run steps. The system works on
 * that same plan object, so a slow-down it decides on can be read back from Speed.
 */
namespace Foamride.Game.Tests.Riding;

/// <summary>The shipped enemy template, raced by the enemy system on a flat road of the shipped road's width.</summary>
public class EnemyTemplateTests
{
    private const float Step = TestHost.OnePhysicsStep;

    private static (RidingRun Run, EnemiesMovementSystem System, Enemy Enemy) Race(params SceneObject[] course)
    {
        var scene = new RidingScene();
        scene.Road(length: 400f, width: 8f);
        scene.Add(TestChairs.Player(new Vector3(0f, 0.1f, -20f)).SceneObject);
        var enemy = GameAssets.Copy("templates/enemy.json");
        enemy.Transform.LocalPosition = new Vector3(1f, 0.1f, 0f);
        scene.Add(enemy);
        foreach (var piece in course) scene.Add(piece);
        // Releases a broken prop's pieces.
        scene.System<ObjectDestructSystem>();
        // The steering limit of 3.5 lies inside the road's half width of 4. A chase distance of
        // 1000 is longer than the 400-unit road, so the gap to the player, who is put 20 behind,
        // does not alter the speed. A start multiplier of 1 makes the enemy race at once instead
        // of matching the player's speed.
        var system = scene.System(new EnemiesMovementSystem()
            .With("_maxOffcetX", 3.5f)
            .With("_speed", 12f)
            .With("_chaseDistance", 1000f)
            .With("_speedMultiplier", 1f));
        // Building the run starts the systems, so the enemy, the player and the course pieces must
        // already be in the scene.
        var run = new RidingRun(scene);
        run.Events.RaceIsStarted = true;
        return (run, system, enemy.GetComponent<Enemy>()!);
    }

    /// <summary>
    /// Euler angles read back from 0 to 360, so a slight tilt the other way appears as 358. This
    /// turns it into -2, and the absolute value then measures the real tilt.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Template_IsThePlayersChairAndRiderInOtherColours_OneDynamicBodyTheEnemySystemDrives()
    {
        var enemy = GameAssets.Copy("templates/enemy.json");
        var player = GameAssets.Copy("templates/player.json");
        var chair = enemy.GetComponent<Enemy>()!;
        Assert.False(enemy.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.Same(enemy.Transform, chair.ChairMotionProperties.ChairDownPart.Parent);
        // Never thrown: one body, the rider's collider part of it.
        Assert.Single(enemy.GetComponentsInChildren<PhysicsBody>());
        Assert.Empty(enemy.GetComponentsInChildren<Joint>());
        Assert.Equal(2, enemy.GetComponentsInChildren<Collider>().Count);
        Assert.True(enemy.GetComponent<PhysicsBody>()!.ContinuousCollision, "pressed against an obstacle, it must not creep through");

        Color ColourOf(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!.MainColor;
        // Cushion and torso must differ in colour while the pole must match. The torso has a
        // different path in each template because the enemy's sits under an extra Body node.
        Assert.NotEqual(ColourOf(player, "Frame/Cushion"), ColourOf(enemy, "Frame/Cushion"));
        Assert.NotEqual(ColourOf(player, "Rider/Torso"), ColourOf(enemy, "Rider/Body/Torso"));
        Assert.Equal(ColourOf(player, "Frame/Pole"), ColourOf(enemy, "Frame/Pole"));
        // The enemy has every renderer count of the player less those under the extinguisher, so a
        // part added to one template alone breaks this equality.
        Assert.Equal(player.GetComponentsInChildren<MeshRenderer>().Count - enemy.GetComponentsInChildren<MeshRenderer>().Count,
            player.Transform.Find("Extinguisher")!.SceneObject.GetComponentsInChildren<MeshRenderer>().Count);
    }

    [Fact]
    public void Racing_RidesUpright_AtItsRestHeight_AtRacingSpeed_SteeringWithinTheRoad()
    {
        var (run, system, enemy) = Race();
        var plan = system.GetMoveProperties(enemy);
        var worstPitch = 0f;
        for (var i = 0; i < 200; i++)
        {
            // The target of -5 lies beyond the 3.5 limit, so the second half of the ride checks a
            // hard steer that must end at -3.5, not at the target.
            if (i == 100) plan.TargetX = -5f;
            run.Seconds(Step);
            var p = enemy.Transform.Position;
            // The rest height, lifted a little by the roll while it steers hard.
            Assert.InRange(p.Y, 0.07f, 0.15f);
            Assert.InRange(p.X, -3.51f, 3.51f);
            worstPitch = MathF.Max(worstPitch, MathF.Abs(Signed(enemy.Transform.EulerAngles.X)));
        }
        Assert.True(worstPitch < 2f, $"pitched {worstPitch} degrees on a flat road");
        var z = enemy.Transform.Position.Z;
        run.Seconds(1f);
        // With a base speed of 12 the racing bounds are 0.975 × 12 = 11.7 and 1.2 × 12 = 14.4, and
        // the range leaves a little room on both sides.
        Assert.InRange(enemy.Transform.Position.Z - z, 11.4f, 14.5f);
        Assert.Equal(-3.5f, enemy.Transform.Position.X, 1);
    }

    [Fact]
    public void OnARoadOfShippedPieces_TheSeamsBetweenThemAreNothingInFront_TheSpeedHolds()
    {
        var pieces = Enumerable.Range(0, 8).Select(i =>
        {
            var piece = GameAssets.Copy("templates/road-straight.json");
            // Origins run from -20 to 120 in steps of 20, which covers the ride from 0 to 100.
            piece.Transform.LocalPosition = new Vector3(0f, 0f, -20f + 20f * i);
            return piece;
        }).ToArray();
        var (run, system, enemy) = Race(pieces);
        var plan = system.GetMoveProperties(enemy);
        // 13 lies strictly between the bounds of 11.7 and 14.4, so a change either way would show
        // instead of being hidden by the clamp.
        plan.Speed = 13f;
        var speeds = new List<float>();
        // The cap of 1000 steps ends the loop if the enemy gets stuck, and the position check
        // below then reports it.
        while (enemy.Transform.Position.Z < 100f && speeds.Count < 1000)
        {
            run.Seconds(Step);
            speeds.Add(plan.Speed);
        }
        Assert.True(enemy.Transform.Position.Z >= 100f, "rode over five seams");
        Assert.All(speeds, s => Assert.Equal(13f, s));
    }

    [Fact]
    public void AtTopRacingSpeed_AThinObstacleStopsTheChair_ItDoesNotPassThrough()
    {
        // The chair's body sweeps no motion (it moves a third of a unit a step at most): its base is deep
        // enough that a 0.4 board still stops it. The obstacle is on a layer the planning does not avoid.
        var wall = TestEnemies.Block(new Vector3(0f, 0.5f, 12f), new Vector3(8f, 1f, 0.4f), 0, new Obstacle(), "Board");
        var (run, system, enemy) = Race(wall);
        var plan = system.GetMoveProperties(enemy);
        plan.Speed = 1.2f * 12f;
        // Half a second at 14.4 covers about 7.2 units, still short of the board's face at 12 -
        // 0.2 = 11.8. The unchanged speed therefore shows that the planning did not brake for the
        // board.
        run.Seconds(0.5f);
        Assert.Equal(14.4f, plan.Speed, 3);
        // Pressed against the board (the drive pushes it on every step), never through it.
        for (var i = 0; i < 150; i++)
        {
            run.Seconds(Step);
            Assert.True(enemy.Transform.Position.Z < 11.8f, $"at {enemy.Transform.Position.Z}, the board's face at 11.8");
        }
        // Without this lower limit, a chair that halted far short of the board would pass the loop
        // above.
        Assert.True(enemy.Transform.Position.Z > 11f, $"reached the board: at {enemy.Transform.Position} speed {plan.Speed}");
    }

    [Fact]
    public void RidingThroughABreakableProp_BreaksIt_AndSlowsTheEnemyByThePropsWeight()
    {
        var crate = GameAssets.Copy("templates/breakable-crate.json");
        // The crate stands at x = 1, the enemy's own starting x, so the straight ride leads into
        // it.
        crate.Transform.LocalPosition = new Vector3(1f, 0f, 8f);
        var (run, system, enemy) = Race(crate);
        var hits = new List<float>();
        // Subscribed before the first step so that no hit is missed. The check looks for the
        // weight anywhere in the list, so repeated reports of one crate do no harm.
        enemy.OnEnemyCollision += (_, change) => hits.Add(change);
        run.Seconds(1.5f);
        Assert.Contains(-0.25f, hits);
        Assert.False(crate.Transform.Find("Intact")!.SceneObject.ActiveSelf);
        Assert.True(enemy.Transform.Position.Z > 12f, "rode on through the broken crate");
    }
}
