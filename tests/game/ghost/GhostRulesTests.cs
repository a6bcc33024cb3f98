/*
 * Tests the rules of the ghost on a small built scene instead of the shipped levels. The
 * constructor sets up a one-level race with a checkpoint, a split text and a GhostSystem, and
 * registers a GhostStore as a frame service. A test first saves a best run into that store if it
 * needs one, then starts the race, taps to set off, and triggers the checkpoint or the finish by
 * hand. The saved run must carry the hash of the same course, or the store would pass over it.
 */
using Microsoft.Extensions.Logging;

namespace Foamride.Game.Tests.Ghost;

/// <summary>
/// The best run: a win is kept when it is faster than the ghost (or there is none), a checkpoint shows the
/// split against the ghost, ahead in green, behind in red, and the ghost meets nothing on the course.
/// </summary>
public sealed class GhostRulesTests : IDisposable
{
    private readonly RaceRun run;
    private readonly GhostStore store;
    /// <summary>
    /// Assigned, like the checkpoint below, inside the scene callback handed to RaceRun, so neither
    /// can be used before that callback has run.
    /// </summary>
    private UiText split = null!;
    private CheckPointComponent checkPoint = null!;

    public GhostRulesTests()
    {
        run = new RaceRun(scene =>
        {
            scene.FlowSystems(levels: 1);
            scene.System<RaceClockSystem>(EGamestate.Game);
            var rider = new SceneObject("Rider");
            rider.Transform.SetParent(scene.PlayerObject.Transform, keepWorldPose: false);
            // With sets a field by its name in a string, so renaming such a field in a component
            // breaks this setup without a compile error.
            scene.Player.With("_ragdoll", rider.Transform);
            var text = new SceneObject("Split");
            scene.AddRoot(text);
            split = text.AddComponent<UiText>();
            var gate = new SceneObject("CheckPoint");
            scene.AddRoot(gate);
            checkPoint = gate.AddComponent<CheckPointComponent>().With("_checkPoint", gate.Transform);
            scene.System<GhostSystem>(EGamestate.Game).With("_ghostTemplate", GhostTemplate()).With("_splitText", split);
        });
        // Without a folder the store keeps its runs in memory, so the tests leave no files behind.
        store = new GhostStore(null, new MemorySettingsStore(), run.Log.CreateLogger("ghosts"));
        // Registered here because each test calls Start only later, with the store already in
        // place.
        run.Host.AddFrameService(store);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Two child objects with renderers and nothing physical, so a collider or body found on the
    /// ghost later could only come from the code that sets it up. The name "Chair" matters: a test
    /// below looks it up.
    /// </summary>
    private static SceneObject GhostTemplate()
    {
        var ghost = new SceneObject("Ghost");
        foreach (var part in new[] { "Chair", "Rider" })
        {
            var obj = new SceneObject(part);
            obj.Transform.SetParent(ghost.Transform);
            obj.AddComponent<MeshRenderer>();
        }
        return ghost;
    }

    private static ulong Hash => LevelFingerprint.Of(LevelTemplates.Course(1));

    /// <summary>
    /// 500 equal poses, 10 seconds at 0.02 s a step, whatever race time is claimed. The chair
    /// stands still at (1, 0, 0), so its place can be checked at any moment, and there is one split
    /// for the one checkpoint.
    /// </summary>
    private static GhostRun Best(float raceTime, float split) =>
        new(1, Hash, raceTime, [split], Enumerable.Repeat(new GhostPose(new Vector3(1f, 0f, 0f), Quaternion.Identity, new Vector3(1f, 0.5f, 0f), Quaternion.Identity), 500).ToArray());

    /// <summary>Starts the race, rides a few frames, passes the checkpoint, then crosses the finish.</summary>
    private void RideToTheFinish()
    {
        run.Start().RunFrames(2);
        run.Tap();
        run.RunFrames(20);
        // Calls the trigger directly inside the next frame, so passing the gate does not depend on
        // the chair's path or on a collision.
        run.InNextFrame(() => checkPoint.OnTriggerEnter(run.Scene.PlayerObject));
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1000f, true)]
    [InlineData(0.02f, false)]
    public void AWin_IsKept_WhenFasterThanTheBestRun(float? bestTime, bool kept)
    {
        // Has to be stored before the race starts, so that the ride has it as its ghost.
        if (bestTime is { } time) store.Save(Best(time, time / 2));
        RideToTheFinish();

        var raceTime = run.GameData.RaceTime;
        // Guards the third case: only a ride longer than 0.02 s is really slower than that best
        // run.
        Assert.True(raceTime > 0.02f, $"race time {raceTime}");
        var best = store.Load(1, Hash)!;
        Assert.Equal(kept ? raceTime : bestTime, best.RaceTime);
        if (kept)
        {
            // One pose is recorded per 0.02 s step, give or take one: a race of 0.4 s needs at
            // least 19.
            Assert.True(best.Poses.Count >= raceTime / 0.02f - 1, $"{best.Poses.Count} poses for {raceTime} s");
            Assert.Single(best.Splits);
        }
    }

    /// <summary>
    /// Against a split of 100 s the rider is far ahead, so the difference is negative and the red
    /// channel low at 0.35; against 0.01 s the rider is behind, with a plus and full red.
    /// </summary>
    [Theory]
    [InlineData(100f, "-", 0.35f)]
    [InlineData(0.01f, "+", 1f)]
    public void ACheckpoint_ShowsTheSplit_AheadInGreen_BehindInRed(float ghostSplit, string sign, float red)
    {
        store.Save(Best(200f, ghostSplit));
        run.Start().RunFrames(2);
        run.Tap();
        run.RunFrames(20);
        Assert.False(split.SceneObject.ActiveSelf);

        run.InNextFrame(() => checkPoint.OnTriggerEnter(run.Scene.PlayerObject));

        Assert.True(split.SceneObject.ActiveSelf);
        var expected = run.GameData.RaceTime - ghostSplit;
        // The sign is taken off both sides, leaving the bare difference to two decimals; the next
        // assertion checks the sign itself.
        Assert.Equal(expected.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture).TrimStart('-'), split.Text[1..]);
        Assert.StartsWith(sign, split.Text);
        Assert.Equal(red, split.Color.R);
        run.RunFrames(150);
        Assert.False(split.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheGhost_HasNoBodyOrCollider_AndHidesWhenTheOptionSaysSo()
    {
        store.Save(Best(200f, 100f));
        run.Start().RunFrames(2);
        run.Tap();
        run.RunFrames(3);
        // GhostChair is only the chair part. Its parent is the root that also holds the rider and
        // is switched on and off as a whole.
        var ghost = run.Host.Scene.FindFirst<GhostSystem>()!.GhostChair!.SceneObject.Parent!;

        Assert.True(ghost.ActiveInHierarchy);
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<PhysicsBody>(includeInactive: true));
        // Poses are relative to the level object, so its position is subtracted to get back the
        // stored (1, 0, 0).
        Assert.Equal(new Vector3(1f, 0f, 0f), ghost.Transform.Find("Chair")!.Position - run.GameData.LevelProperites.CurrentLevelObject!.Transform.Position);

        store.Toggle();
        // Toggle only changes the option; the ghost follows when the next frame runs.
        run.RunFrames();
        Assert.False(ghost.ActiveSelf);
        store.Toggle();
        run.RunFrames();
        Assert.True(ghost.ActiveSelf);
    }
}
