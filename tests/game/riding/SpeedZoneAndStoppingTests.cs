namespace Foamride.Game.Tests.Riding;

public class SpeedZoneAndStoppingTests
{
    private const float Step = TestHost.OnePhysicsStep;

    /// <summary>A chair with a dynamic body on the road at its rest height, driven by player movement (base speed 10).</summary>
    private static (RidingRun Run, PlayerMovementSystem Movement, Player Chair) Ride(Action<RidingScene> course)
    {
        var scene = new RidingScene();
        scene.Road();
        var chair = TestChairs.Player(new Vector3(0f, 0.1f, 0f), body: true);
        scene.Add(chair.SceneObject);
        course(scene);
        var movement = scene.System(TestChairs.PlainMovement());
        var run = new RidingRun(scene);
        run.Input.Accelerate = true;
        return (run, movement, chair);
    }

    private static SpeedChangeTrigger Zone(RidingScene scene, float z, float multiplier, float length = 4f) =>
        scene.Trigger(new SpeedChangeTrigger().With("_speedIncreaseMultiplier", multiplier),
            new Vector3(0f, 1f, z + length / 2f), new Vector3(8f, 2f, length), $"Zone at {z}");

    private static float TopSpeed(PlayerMovementSystem movement) => (float)movement.Read("_targetSpeed")!;

    [Fact]
    public void AZone_KicksTheTopSpeedToItsMultipleOnEntry_WhichFadesInside_AndExitSetsTheBaseOutright()
    {
        var (run, movement, chair) = Ride(scene => Zone(scene, 10f, 1.5f, length: 8f));
        var speeds = new List<(float Z, float Top)>();
        while (chair.Transform.Position.Z < 25f && speeds.Count < 500)
        {
            run.Seconds(Step);
            speeds.Add((chair.Transform.Position.Z, TopSpeed(movement)));
        }
        Assert.All(speeds.Where(s => s.Z < 9.5f), s => Assert.Equal(10f, s.Top));
        var inside = speeds.Where(s => s.Z > 10.5f && s.Z < 17.5f).Select(s => s.Top).ToList();
        Assert.InRange(inside[0], 14.5f, 15f);
        Assert.True(inside.Zip(inside.Skip(1)).All(p => p.Second < p.First), "the kick fades while inside");
        Assert.All(speeds.Where(s => s.Z > 18.5f), s => Assert.Equal(10f, s.Top, 2));
    }

    [Fact]
    public void OverlappingZones_TheLaterEntryWins_AndLeavingEitherResetsToTheBase()
    {
        var (run, movement, chair) = Ride(scene =>
        {
            Zone(scene, 10f, 0.5f, length: 10f);
            Zone(scene, 14f, 1.4f, length: 10f);
        });
        float TopAt(float z)
        {
            while (chair.Transform.Position.Z < z) run.Seconds(Step);
            return TopSpeed(movement);
        }
        Assert.InRange(TopAt(10.3f), 5f, 5.6f);
        Assert.InRange(TopAt(14.5f), 13.4f, 14f);
        // The first zone ends at 20, inside the second: its exit sets the base although the second still holds the chair.
        Assert.Equal(10f, TopAt(20.6f), 1);
    }

    [Fact]
    public void OnlyThePlayersChair_SetsOffAZone()
    {
        var changes = new List<float>();
        var scene = new RidingScene();
        var zone = Zone(scene, 0f, 2f);
        var other = scene.Add(new SceneObject("Enemy chair"));
        other.Transform.LocalPosition = new Vector3(0f, 1f, -3f);
        other.AddComponent(new PhysicsBody { UseGravity = false });
        other.AddComponent<BoxCollider>();
        other.AddComponent<Chair>();
        var player = TestChairs.Player(new Vector3(2f, 1f, -3f), body: true);
        player.SceneObject.GetComponent<PhysicsBody>()!.UseGravity = false;
        scene.Add(player.SceneObject);
        var run = new RidingRun(scene);
        zone.OnSpeedChanged += changes.Add;

        for (var i = 0; i < 60; i++)
        {
            other.Transform.Position += new Vector3(0f, 0f, 0.2f);
            run.Seconds(Step);
        }
        Assert.Empty(changes);
        for (var i = 0; i < 60; i++)
        {
            player.Transform.Position += new Vector3(0f, 0f, 0.2f);
            run.Seconds(Step);
        }
        Assert.Equal([2f, 1f], changes);
    }

    [Theory]
    [InlineData(0, 0.05f, false, true)]    // empty and at the limit: the comparison includes equality
    [InlineData(0, 0.005f, false, true)]   // empty and come to rest inside the dead zone
    [InlineData(0, 0.06f, false, false)]   // still rolling
    [InlineData(1, 0f, false, false)]      // fuel left: never a stop, however slow
    [InlineData(0, 0f, true, false)]       // after the finish
    public void StoppingCheck_LosesTheRun_OnlyWithAnEmptyTankAndAStoppedChairBeforeTheFinish(int fuel, float speed, bool finished, bool loses)
    {
        var scene = new RidingScene();
        scene.System(new PlayerStoppingCheckSystem().With("_minSpeedToLose", 0.05f));
        var run = new RidingRun(scene, physics: false);
        var failures = new List<GameFailType>();
        run.Events.OnGameFailed += failures.Add;
        run.Data.FuelStorage.ChangeFuelAmount(fuel - 100);
        run.Data.NormalizedPlayerSpeed = speed;
        run.Events.LevelIsCompleted = finished;
        run.Frames(3);
        // Raised once, though the condition holds in every frame: a run ends once.
        Assert.Equal(loses ? [GameFailType.Stopping] : [], failures);
    }

    [Fact]
    public void AChairRunDry_ComesToAStop_AndLosesTheRun()
    {
        // The whole way: the speed ramp comes to rest within the dead zone, which the least allowed limit covers.
        var (run, _, _) = Ride(scene => scene.System(new PlayerStoppingCheckSystem().With("_minSpeedToLose", 0.01f)));
        var failures = new List<GameFailType>();
        run.Events.OnGameFailed += failures.Add;
        run.Seconds(1f);
        Assert.Empty(failures);
        run.Data.FuelStorage.ChangeFuelAmount(-100);
        var frames = 0;
        while (failures.Count == 0 && frames++ < 300) run.Seconds(Step);
        // Full speed falls at 1 a second; the check fires in the frame the ramp comes to rest.
        Assert.InRange(frames, 45, 52);
        Assert.Equal(GameFailType.Stopping, failures[0]);
    }
}
