namespace Foamride.Game.Tests.Riding;

/// <summary>
/// Whole races with the game's own systems, the shipped player and enemy templates and a course of shipped
/// road pieces that bends right and back left: the player is driven by the pointer, the enemies by their system.
/// </summary>
public sealed class EnemyRaceTests : IDisposable
{
    private const float Bend = 45f;
    private static readonly Vector3 FirstCorner = new(0f, 0f, 100f);
    private static readonly Vector3 SecondCorner = FirstCorner + 100f * CourseLine.Forward(Bend);
    private static readonly Vector3 FinishLine = SecondCorner + new Vector3(0f, 0f, 80f);
    private static readonly float[] EnemyLanes = [-2.5f, -1f, 2.5f];

    private RaceRun run = null!;

    public void Dispose() => run.Dispose();

    private RaceRun Race()
    {
        run = new RaceRun(scene =>
        {
            scene.UsePlayer(Placed("templates/player.json", new Vector3(0f, 0.1f, 0f)));
            var camera = new SceneObject("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 3f, -6f);
            camera.Transform.LocalRotation = Euler.ToQuaternion(15f, 0f, 0f);
            camera.AddComponent<Camera>();
            scene.AddRoot(camera);
            scene.FlowSystems(levels: 1, level: _ => BentLevel());
            scene.System<UserInputSystem>(EGamestate.Game);
            scene.System<FuelControlSystem>(EGamestate.Game);
            scene.System<PlayerMovementSystem>(EGamestate.Game);
            scene.System<MoveRotationChangeSystem>(EGamestate.Game);
            scene.System<EnemiesMovementSystem>(EGamestate.Game)
                .With("_speed", 12f)
                .With("_viewDistance", 20f)
                .With("_chaseDistance", 15f);
            scene.System<PlayerPlaceSystem>(EGamestate.Game);
        });
        run.Start();
        run.RunFrames(3);
        return run;
    }

    [Fact]
    public void ThePlayerStops_TheEnemiesRaceTheBentCourseOnTheRoad_FinishAndParkPastTheLine_AndThePlayerRidesOnToFinishLast()
    {
        Race();
        var system = run.Host.Scene.FindFirst<EnemiesMovementSystem>()!;
        var enemies = system.Enemies;
        Assert.Equal(3, enemies.Count);

        // Full speed, then let go: the player's chair rolls to a stop on the first straight.
        run.Pointer.Held = true;
        run.RunUntil(() => run.GameData.NormalizedPlayerSpeed >= 0.99f, limit: 300);
        run.Pointer.Held = false;
        var passedPlayer = false;
        var offRoad = new List<string>();
        run.RunUntil(() =>
        {
            foreach (var enemy in enemies)
            {
                var p = enemy.Transform.Position;
                if (!run.Host.Physics.RayCast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1f, out _, 1 << 6))
                    offRoad.Add($"{enemy.Name} at {p}");
            }
            passedPlayer |= run.GameData.PlayerPlace == 4;
            return enemies.All(e => system.GetMoveProperties(e).IsStopped);
        }, limit: 2500);

        Assert.Empty(offRoad);
        Assert.True(passedPlayer, "every enemy passed the stopped player");
        // Nobody turned the level: the enemies took the bends on stretches the player never reached.
        Assert.Equal(Quaternion.Identity, run.GameData.LevelProperites.CurrentLevelObject!.Transform.Rotation);
        Assert.True(run.Scene.Player.Transform.Position.Z < FirstCorner.Z - 20f, "the player stopped on the first straight");
        Assert.InRange(system.Course.FinishProgress, 278f, 280f);
        // Across the line the race went on: each enemy has finished, stopped a few lengths on, beside the racing line.
        Assert.Equal((EGamestate.Game, 4), (run.State, run.GameData.PlayerPlace));
        foreach (var enemy in enemies)
        {
            var plan = system.GetMoveProperties(enemy);
            Assert.True(plan.IsFinished, $"{enemy.Name} did not finish");
            Assert.InRange(plan.Progress, system.Course.FinishProgress, system.Course.FinishProgress + 25f);
            Assert.True(MathF.Abs(enemy.Transform.LocalPosition.X) > 1.5f, $"{enemy.Name} parked on the racing line at {enemy.Transform.LocalPosition.X:F2}");
        }

        // A parked player with fuel left rides on, and is last across the line.
        run.Pointer.Held = true;
        run.RunUntil(() => run.State == EGamestate.Victory, limit: 3000);
        Assert.Equal("YOU ARE 4", run.Scene.VictoryPlaceText.Text);
    }

    [Fact]
    public void ThePlayerRacesThroughTheBends_TheLevelTurnsUnderTheEnemies_TheyStayOnTheRoad_AndTheVictoryScreenSaysTheFinalPlace()
    {
        Race();
        var system = run.Host.Scene.FindFirst<EnemiesMovementSystem>()!;
        run.Pointer.Held = true;
        var offRoad = new List<string>();
        var turnedWithEnemiesAhead = false;
        var places = new HashSet<int>();
        var placeAtFinish = 0;
        run.Events.OnPlayerCameToFinish += () => placeAtFinish = run.GameData.PlayerPlace;
        run.RunUntil(() =>
        {
            foreach (var enemy in system.Enemies)
            {
                var p = enemy.Transform.Position;
                if (!run.Host.Physics.RayCast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 1f, out _, 1 << 6))
                    offRoad.Add($"{enemy.Name} at {system.GetMoveProperties(enemy).Progress}");
            }
            turnedWithEnemiesAhead |= run.GameData.LevelProperites.LevelDeltaRotation != 0f && run.GameData.PlayerPlace > 1;
            places.Add(run.GameData.PlayerPlace);
            return run.State == EGamestate.Victory;
        }, limit: 2500);

        Assert.Empty(offRoad);
        Assert.True(turnedWithEnemiesAhead, "the level turned while enemies were ahead of the player");
        Assert.True(places.Count > 1, "the place changed during the race");
        Assert.InRange(placeAtFinish, 1, 4);
        Assert.Equal($"YOU ARE {placeAtFinish}", run.Scene.VictoryPlaceText.Text);
        Assert.Equal($"{placeAtFinish}/4", run.Scene.GamePlaceText.Text);
    }

    /// <summary>
    /// Shipped road pieces: 120 units up +Z (from z = -20), a bend of 45 degrees right at z = 100 and 100 units
    /// on, a bend back left and 100 more, with a square of asphalt at each corner; turn triggers at the corners,
    /// the finish 80 units past the second one; the three enemies in their lanes around the start.
    /// </summary>
    private static SceneObject BentLevel()
    {
        var level = new SceneObject("Bent level");
        for (var i = 0; i < 6; i++) Add(level, Placed("templates/road-straight.json", new Vector3(0f, 0f, -20f + 20f * i)));
        for (var i = 0; i < 5; i++) Add(level, Placed("templates/road-straight.json", FirstCorner + 20f * i * CourseLine.Forward(Bend), Bend));
        // Past the finish too, where the chairs across it roll out.
        for (var i = 0; i < 6; i++) Add(level, Placed("templates/road-straight.json", SecondCorner + new Vector3(0f, 0f, 20f * i)));
        foreach (var (corner, heading) in new[] { (FirstCorner, Bend / 2f), (SecondCorner, Bend / 2f) })
        {
            var square = Piece(level, "Corner", corner + new Vector3(0f, -0.5f, 0f), heading, layer: 6);
            square.AddComponent(new BoxCollider { Size = new Vector3(9f, 1f, 9f) });
        }
        Piece(level, "Bend right", FirstCorner, 0f).AddComponent(new MoveRotationChangeComponent().With("_deltaRotationY", -Bend));
        Piece(level, "Bend left", SecondCorner, Bend).AddComponent(new MoveRotationChangeComponent().With("_deltaRotationY", Bend));
        foreach (var turn in level.GetComponentsInChildren<MoveRotationChangeComponent>())
            turn.SceneObject.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 0.5f), IsTrigger = true });
        var finish = Piece(level, "Finish", FinishLine + new Vector3(0f, 1f, 0f), 0f);
        finish.AddComponent(new BoxCollider { Size = new Vector3(10f, 4f, 1f), IsTrigger = true });
        finish.AddComponent<FinishTriggerComponent>();
        foreach (var (lane, i) in EnemyLanes.Select((lane, i) => (lane, i)))
        {
            var enemy = Placed("templates/enemy.json", new Vector3(lane, 0.1f, -2f + 3f * i));
            enemy.Name = $"Enemy {i + 1}";
            Add(level, enemy);
        }
        return level;
    }

    private static SceneObject Placed(string template, Vector3 position, float heading = 0f)
    {
        var copy = GameAssets.Copy(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = Mathx.AngleAxis(heading, Vector3.UnitY);
        return copy;
    }

    private static void Add(SceneObject level, SceneObject piece) => piece.Transform.SetParent(level.Transform, keepWorldPose: false);

    private static SceneObject Piece(SceneObject level, string name, Vector3 position, float heading, int layer = 0)
    {
        var piece = new SceneObject(name) { Layer = layer };
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalRotation = Mathx.AngleAxis(heading, Vector3.UnitY);
        Add(level, piece);
        return piece;
    }
}
