/*
 * Sends chairs and a loose body into the trigger volume of a destructible prop and checks the
 * model swap, the release of the pieces, the effect event and the player's loss of speed. Each
 * test calls AddProp before Start, because the prop has to be part of the course when the scene
 * starts. Start adds the systems, the ground and the player, then begins recording effects, and
 * only after that do frames run. xUnit creates a new instance for each test, so the scene and the
 * recorded effects are not shared between tests.
 */
namespace Foamride.Game.Tests.Track;

public class DestructionTests
{
    private readonly GameTestScene scene = new();
    /// <summary>
    /// Keeps the player's position at the moment of the event, since the chair has moved on by the
    /// time a test compares it with the effect's position.
    /// </summary>
    private readonly List<(EffectType Kind, Vector3 Position, Vector3 Chair)> effects = new();

    /// <summary>A prop standing at z = 5: a trigger box on its root, an intact model and a broken one of three pieces.</summary>
    private sealed class Prop
    {
        public required DestructibleObstacle Obstacle { get; init; }
        public required SceneObject Intact { get; init; }
        public required SceneObject Broken { get; init; }
        /// <summary>
        /// Side by side at x = -0.6, 0 and 0.6, at height 1.2 and z = 5.6; the tests measure drop
        /// and flight against these values.
        /// </summary>
        public required PhysicsBody[] Pieces { get; init; }
    }

    private Prop AddProp(bool releasePieces = true, bool brokenShown = false, bool withModels = true)
    {
        var root = new SceneObject("Prop");
        root.Transform.Position = new Vector3(0, 0, 5);
        // With the root at z = 5 the volume spans z = 4 to 6 and y = 0 to 2, so a chair starting
        // at z = 0 is well outside it.
        root.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0), IsTrigger = true });
        var listener = root.AddComponent<CollisionListener>();
        var intact = new SceneObject("Intact");
        intact.Transform.SetParent(root.Transform);
        var broken = new SceneObject("Broken");
        broken.Transform.SetParent(root.Transform);
        // In the air with nothing under them: only a kinematic body stays put there.
        var pieces = Enumerable.Range(0, 3)
            .Select(i => Bodies.Box($"Piece{i}", new Vector3(-0.6f + 0.6f * i, 1.2f, 5.6f), new Vector3(0.5f, 0.5f, 0.3f), kinematic: true, parent: broken.Transform))
            .ToArray();
        broken.SetActive(brokenShown);
        var obstacle = root.AddComponent(new DestructibleObstacle()
            .With("_disableKinematicRigidbodies", releasePieces)
            .With("_collisionListener", listener)
            .With("_undestructedObject", withModels ? intact : null)
            .With("_destructedObject", withModels ? broken : null));
        scene.Course(root);
        return new Prop { Obstacle = (DestructibleObstacle)obstacle, Intact = intact, Broken = broken, Pieces = pieces };
    }

    /// <summary>
    /// The two speeds are independent: speed moves the chair's body, while startSpeed is the
    /// normalized value that a break cuts.
    /// </summary>
    private Player Start(float multiplier, float speed = 8f, float startSpeed = 0.8f)
    {
        scene.State(EGamestate.Game);
        scene.System<ObjectDestructSystem>(EGamestate.Game).With("_playerDecelerationMultiplier", multiplier);
        // The curve stays between 0.2 and 0.5, far from 1, so a slow motion that started by
        // mistake would show clearly in the time scale.
        scene.System<TimeDecelerationSystem>(EGamestate.Game)
            .With("_decelerateCurve", FloatCurve.Linear(0, 0.2f, 1, 0.5f)).With("_decelerationDuration", 1f);
        scene.Course(Bodies.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40)));
        var player = Bodies.GlidingChair<Player>(new Vector3(0, 0.8f, 0), speed);
        scene.Course(player.SceneObject);
        scene.Start();
        // Written after the scene has started, so nothing done during the start can replace it.
        scene.Shared<GameData>().NormalizedPlayerSpeed = startSpeed;
        scene.Shared<GameEvents>().OnEffectCreated += (kind, at) => effects.Add((kind, at, player.Transform.Position));
        return player;
    }

    private GameData Data => scene.Shared<GameData>();

    [Fact]
    public void AChairDrivingThrough_SwapsTheModels_CutsTheSpeed_AndReleasesThePiecesThatFly()
    {
        var prop = AddProp();
        Start(multiplier: 0.25f);

        scene.RunFrames(60);

        // A multiplier of 0.25 takes a quarter of the speed away: 0.8 * (1 - 0.25) = 0.6.
        Assert.Equal(0.6f, Data.NormalizedPlayerSpeed, 5);
        var effect = Assert.Single(effects);
        Assert.Equal(EffectType.ObjectDestruct, effect.Kind);
        // The effect belongs one unit above the chair that broke the prop, not at the prop itself.
        Assert.Equal(effect.Chair + Vector3.UnitY, effect.Position);
        Assert.False(prop.Intact.ActiveSelf);
        Assert.True(prop.Broken.ActiveSelf);
        Assert.All(prop.Pieces, piece => Assert.False(piece.IsKinematic));
        // Knocked forward by the chair and pulled down by gravity.
        Assert.Contains(prop.Pieces, piece => piece.Transform.Position.Z > 7f);
        Assert.All(prop.Pieces, piece => Assert.True(piece.Transform.Position.Y < 1.2f, $"{piece.Name} did not drop"));
    }

    [Fact]
    public void ShownPieces_StayKinematicAndStillUntilTheHit()
    {
        var prop = AddProp(brokenShown: true);
        // Far behind the prop, and slow: no hit within the first second.
        Start(multiplier: 0.25f, speed: 1f);
        var before = prop.Pieces.Select(p => p.Transform.Position).ToArray();

        scene.RunFrames(50);

        // Compared without tolerance: the pieces hang in the air, so even one step of gravity
        // would show.
        Assert.Equal(before, prop.Pieces.Select(p => p.Transform.Position).ToArray());
        Assert.Empty(effects);
        Assert.Equal(0.8f, Data.NormalizedPlayerSpeed);
    }

    [Fact]
    public void WithoutReleasing_TheModelsSwapAndTheSpeedDrops_ButThePiecesStayHeld()
    {
        var prop = AddProp(releasePieces: false);
        Start(multiplier: 0.5f);

        scene.RunFrames(40);

        Assert.Equal(0.4f, Data.NormalizedPlayerSpeed, 5);
        Assert.True(prop.Broken.ActiveSelf);
        Assert.All(prop.Pieces, piece => Assert.True(piece.IsKinematic));
        // The swap and the release are separate: the broken model is shown, yet its pieces keep
        // their height of 1.2 because they are still kinematic.
        Assert.All(prop.Pieces, piece => Assert.Equal(1.2f, piece.Transform.Position.Y, 4));
    }

    /// <summary>
    /// Each pass multiplies the speed by (1 - multiplier): from 1 with 0.5, two passes give 0.5 and
    /// then 0.25. A multiplier of 0 leaves the speed as it was, and 1 stops the player in a single
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.25f, 1, 0.6f)]
    [InlineData(1f, 0.5f, 2, 0.25f)]   // each break takes its share of what is left
    [InlineData(0.5f, 0f, 3, 0.5f)]
    [InlineData(0.9f, 1f, 1, 0f)]
    public void EveryEntryOfAChair_BreaksAgainAndCutsTheSpeed(float start, float multiplier, int passes, float expected)
    {
        // No models, no pieces: nothing is in the way of the repeated passes, and the event still comes.
        AddProp(releasePieces: false, withModels: false);
        var player = Start(multiplier, startSpeed: start);
        var body = player.GetComponent<PhysicsBody>()!;

        for (var pass = 0; pass < passes; pass++)
        {
            // Only an entry counts as a break, so the chair goes back outside the volume before
            // each pass and gets its full velocity again.
            body.Teleport(new Vector3(0, 0.8f, 0), Quaternion.Identity);
            body.Velocity = new Vector3(0, 0, 8);
            scene.RunFrames(60);
        }

        Assert.Equal(expected, Data.NormalizedPlayerSpeed, 5);
        // The count proves the breaks on its own, which the speed cannot do in the row with
        // multiplier 0.
        Assert.Equal(passes, effects.Count);
    }

    [Fact]
    public void AnotherChairBreaksTheProp_AndThePlayerKeepsItsSpeed()
    {
        var prop = AddProp();
        // The player stands still at z = 0, so only the enemy, starting at z = 2, can reach the
        // volume.
        Start(multiplier: 0.5f, speed: 0f);
        var enemy = Bodies.GlidingChair<Chair>(new Vector3(0, 0.8f, 2), 8f);
        scene.Host.Scene.Add(enemy.SceneObject);

        scene.RunFrames(40);

        Assert.False(prop.Intact.ActiveSelf);
        // The chair that broke the prop pays, not the player.
        Assert.Equal(0.8f, Data.NormalizedPlayerSpeed, 5);
        // Above the enemy at the prop's front, not above the standing player.
        Assert.InRange(effects.Single().Position.Z, 3f, 5f);
    }

    [Fact]
    public void ABodyWithoutAChair_EnteringTheVolume_BreaksNothing()
    {
        var prop = AddProp();
        Start(multiplier: 0.5f, speed: 0f);
        // A loose box dropped into the volume.
        scene.Host.Scene.Add(Bodies.Box("Loose", new Vector3(0, 1.5f, 5), new Vector3(0.3f, 0.3f, 0.3f)).SceneObject);

        scene.RunFrames(40);

        Assert.True(prop.Intact.ActiveSelf);
        Assert.False(prop.Broken.ActiveSelf);
        Assert.Empty(effects);
        Assert.Equal(0.8f, Data.NormalizedPlayerSpeed);
    }

    [Fact]
    public void ABreak_LeavesTheTimeScaleAlone_WhileSlowMotionIsNotSwitchedOn()
    {
        AddProp();
        Start(multiplier: 0.25f);
        var scales = new List<float>();

        for (var i = 0; i < 80; i++)
        {
            // Sampled after every frame, because a short slowdown could be over again by the end
            // of the run.
            scene.RunFrames();
            scales.Add(scene.Host.Time.TimeScale);
        }

        // Without a break the unchanged time scale would prove nothing.
        Assert.Single(effects);
        Assert.All(scales, s => Assert.Equal(1f, s));
    }
}
