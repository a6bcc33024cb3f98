/*
 * Checks what happens when the player's chair enters a fire extinguisher's trigger: the tank
 * refills, the target speed is boosted, an effect is raised above the chair and the item is
 * destroyed. Ride builds the road, chair, items and systems, starts the run and records each
 * effect in the returned Course. Some tests drive the chair through the item with real physics,
 * while others call OnTriggerEnter directly, which gives exact values because no step has run to
 * let the boost fade.
 */
namespace Foamride.Game.Tests.Riding;

public class ItemPickUpTests
{
    private const float Step = TestHost.OnePhysicsStep;

    private sealed record Course(RidingRun Run, PlayerMovementSystem Movement, Player Chair, List<FireExtinguisherComponent> Items)
    {
        public float TopSpeed => (float)Movement.Read("_targetSpeed")!;
        public List<(EffectType Kind, Vector3 At)> Effects { get; } = new();
    }

    /// <summary>A chair on a road driven by player movement (base speed 10), fire extinguishers at the given z, the pick-up system spinning them.</summary>
    private static Course Ride(float[] itemsAt, int fuelAddition = 30, float? multiplier = null, Action<RidingScene>? more = null)
    {
        var scene = new RidingScene();
        scene.Road();
        var chair = TestChairs.Player(new Vector3(0f, 0.1f, 0f), body: true);
        scene.Add(chair.SceneObject);
        var items = itemsAt.Select(z =>
        {
            var item = new FireExtinguisherComponent().With("_fuelAddition", fuelAddition);
            // With no multiplier given, the component keeps its own default, which the boost
            // checks rely on being 1.2.
            if (multiplier is { } m) item.With("_speedMultiplier", m);
            return scene.Trigger(item, new Vector3(0f, 0.5f, z), new Vector3(1f, 1f, 1f), $"Extinguisher at {z}");
        }).ToList();
        // Extra objects go in before the run is built, because that is when the systems start.
        more?.Invoke(scene);
        scene.System(new FireExtinguisherPickUpSystem().With("_rotateSpeed", 0.9f));
        var movement = scene.System(TestChairs.PlainMovement());
        var run = new RidingRun(scene);
        var course = new Course(run, movement, chair, items);
        run.Events.OnEffectCreated += (kind, at) => course.Effects.Add((kind, at));
        return course;
    }

    private static void RideTo(Course course, float z)
    {
        course.Run.Input.Accelerate = true;
        // At most 1000 steps, so a chair that never gets there ends the loop and leaves the
        // failure to the caller's checks.
        for (var i = 0; i < 1000 && course.Chair.Transform.Position.Z < z; i++) course.Run.Seconds(Step);
    }

    [Fact]
    public void DrivingThrough_Refuels_BoostsByTheDefaultFactor_ShowsTheEffectAboveTheChair_AndRemovesTheItem()
    {
        var course = Ride([12f]);
        // Makes room in the tank: a full one would hide the 30 units behind its limit of 100.
        course.Run.Data.FuelStorage.ChangeFuelAmount(-50);
        var item = course.Items[0];
        var fuel = 0;
        var frames = 0;
        while (course.Effects.Count == 0 && frames++ < 300)
        {
            course.Run.Input.Accelerate = true;
            // Read before the step, so when the loop ends it holds the amount from just before the
            // pick-up.
            fuel = course.Run.Data.FuelStorage.FuelAmount;
            course.Run.Seconds(Step);
        }
        Assert.Equal(Math.Min(100, fuel + 30), course.Run.Data.FuelStorage.FuelAmount);
        // 1.2 of the top speed, which relaxed by one step's fraction since the boost.
        Assert.Equal(12f, course.TopSpeed, 1);
        var (kind, at) = Assert.Single(course.Effects);
        Assert.Equal(EffectType.ExtinguisherPickUp, kind);
        Assert.True(MathF.Abs(at.Z - item.Transform.Position.Z) > 0.5f, "the effect is at the chair, not at the item");
        Assert.Equal(course.Chair.Transform.Position.Y + 1f, at.Y, 1);
        // The variable still holds its reference, so this is the type's own comparison with null,
        // which is true for a destroyed component. Assert.Null would look at the reference and
        // fail.
        Assert.True(item == null, "destroyed at the end of the frame");
        Assert.Null(course.Run.Host.Scene.Find("Extinguisher at 12"));
    }

    [Fact]
    public void ASecondEntryBeforeTheItemIsGone_CollectsNothingMore()
    {
        var course = Ride([30f], fuelAddition: 20);
        course.Run.Data.FuelStorage.ChangeFuelAmount(-60);
        var item = course.Items[0];
        var pickUps = 0;
        item.OnPickedUp += _ => pickUps++;
        ITriggerCallback trigger = item;
        // Two entries of the chair within one frame, as a bounce through the edge of the volume gives.
        trigger.OnTriggerEnter(course.Chair.SceneObject);
        trigger.OnTriggerEnter(course.Chair.SceneObject);
        Assert.Equal(1, pickUps);
        // 100 - 60 + 20 = 60; a second collection would give 80.
        Assert.Equal(60, course.Run.Data.FuelStorage.FuelAmount);
        // One boost gives 10 × 1.2 = 12, and a second would have compounded it to 14.4.
        Assert.Equal(12f, course.TopSpeed);
        Assert.Single(course.Effects);
    }

    [Fact]
    public void RefuellingAFullTank_LeavesItFull_AndStillTellsTheGauge()
    {
        var course = Ride([8f]);
        var told = new List<int>();
        course.Run.Data.FuelStorage.OnFuelAmountChanged += told.Add;
        RideTo(course, 9f);
        Assert.Single(course.Effects);
        Assert.Equal(100, course.Run.Data.FuelStorage.FuelAmount);
        // The amount does not change, so this entry shows that the event is raised even when the
        // refill is cut off entirely by the limit.
        Assert.Contains(100, told);
    }

    [Fact]
    public void OnlyThePlayersChairCollects()
    {
        var course = Ride([0f], more: scene =>
        {
            var enemy = scene.Add(new SceneObject("Enemy chair"));
            enemy.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            // Without gravity the body stays inside the item's volume, so an entry by a chair that
            // is not the player's does take place.
            enemy.AddComponent(new PhysicsBody { UseGravity = false });
            enemy.AddComponent<BoxCollider>();
            enemy.AddComponent<Chair>();
        });
        // The player's chair starts at the item's place, so it is moved aside before the first
        // step; otherwise it would collect the item itself.
        course.Chair.Transform.Position = new Vector3(3f, 0.1f, -5f);
        course.Run.Seconds(0.5f);
        Assert.Empty(course.Effects);
        Assert.True(course.Items[0] != null);
    }

    [Fact]
    public void Items_StartAtScatteredWholeDegreeAngles_AndSpinAtTheirRate_UntilCollected()
    {
        var course = Ride([40f, 50f, 60f]);
        var yaws = course.Items.Select(i => i.Transform.EulerAngles.Y).ToArray();
        Assert.All(yaws, y => Assert.Equal(MathF.Round(y), y, 2));
        Assert.True(yaws.Distinct().Count() > 1, "the items do not spin in step");

        // 0.9 × 100 degrees a second.
        course.Run.Seconds(0.5f);
        // The difference is taken around the circle: an item that started at 340 and turned 45
        // reads 25, and still counts as 45.
        Assert.All(course.Items.Zip(yaws), p => Assert.Equal(45f, Mathx.DeltaAngle(p.Second, p.First.Transform.EulerAngles.Y), 1));
    }

    [Fact]
    public void CollectedItems_StopSpinningAtOnce()
    {
        var course = Ride([40f]);
        var item = course.Items[0];
        ITriggerCallback trigger = item;
        // Kept so that the angle and the destroyed state can be read after the item is gone.
        var survivor = item.SceneObject;
        // Collected outside a frame: the item is marked for destruction and out of the spinning list.
        trigger.OnTriggerEnter(course.Chair.SceneObject);
        var yaw = survivor.Transform.EulerAngles.Y;
        course.Run.Seconds(Step);
        Assert.True(survivor.IsDestroyed);
        // Had the item stayed in the spinning list, this step would have turned it by 0.9 × 100 ×
        // 0.02 = 1.8 degrees.
        Assert.Equal(yaw, survivor.Transform.EulerAngles.Y);
    }

    [Fact]
    public void AfterARespawn_TheEffectGoesAboveTheNewChair()
    {
        var course = Ride([100f]);
        var fresh = TestChairs.Player(new Vector3(2f, 0.1f, 95f));
        course.Run.Host.Scene.Add(fresh.SceneObject);
        // Must come before the trigger call: it moves the pick-up system on to the new chair. The
        // old one is still near z = 0, so an effect placed there would fail the check at z = 95.
        course.Run.Events.OnPlayerRespawned!.Invoke(fresh);
        ITriggerCallback trigger = course.Items[0];
        trigger.OnTriggerEnter(fresh.SceneObject);
        Assert.Equal(new Vector3(2f, 1.1f, 95f), Assert.Single(course.Effects).At);
    }

    [Fact]
    public void ACollectableThatIsNoFireExtinguisher_FailsInTheRefuelling_AndStaysOnTheCourse()
    {
        var course = Ride([], more: scene => scene.Trigger(new HandpickedItem(), new Vector3(0f, 0.5f, 20f), Vector3.One, "Coin"));
        var coin = course.Run.Host.Scene.Find("Coin")!.GetComponent<HandpickedItem>()!;
        ITriggerCallback trigger = coin;
        // The exception passes out through the trigger call, before the effect is raised and
        // before the item is destroyed.
        Assert.Throws<InvalidCastException>(() => trigger.OnTriggerEnter(course.Chair.SceneObject));
        // Destruction takes hold at the end of a frame, so a step must run before the coin's
        // survival means anything.
        course.Run.Seconds(Step);
        Assert.Empty(course.Effects);
        Assert.True(coin != null);
    }
}
