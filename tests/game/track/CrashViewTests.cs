namespace Foamride.Game.Tests.Track;

/// <summary>
/// What the camera shows of a crash, on the shipped scene and player template ridden with the pointer held
/// into a wall of crates on a straight course of the test's own, in the default 540 x 960 window.
/// </summary>
public class CrashViewTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    private static ShippedSceneRun Ride(int checkPoints)
    {
        var course = new CourseLevelFile().Straight(new Vector3(0f, 0f, -40f), 0f, 6);
        for (var i = 0; i < checkPoints; i++) course.CheckPoint($"CheckPoint {i + 1}", new Vector3(0f, 0f, 8f + 8f * i), 0f);
        course.Obstacle("Wall", new Vector3(0f, 0f, 30f), 0f);
        var run = new ShippedSceneRun(course.Text);
        run.Pointer.Held = true;
        run.RunFrames();
        return run;
    }

    private static Camera CameraOf(ShippedSceneRun run) => run.Host.Scene.FindFirst<Camera>()!;

    /// <summary>The chair's own parts, the rider's left out.</summary>
    private static MeshRenderer[] ChairParts(Player player)
    {
        var rider = player.Ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>();
        return player.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => !rider.Contains(r)).ToArray();
    }

    private static ScreenBox BoxOf(Camera camera, IEnumerable<MeshRenderer> parts) =>
        ScreenBox.Of(camera, parts.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b)), Screen);

    private static bool Inside(in ScreenBox box) =>
        box.Seen && box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= Screen.X && box.Max.Y <= Screen.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheThrownChair_NeverFillsTheScreenSolid_FromTheThrowOn(int checkPoints)
    {
        using var run = Ride(checkPoints);
        var fell = false;
        run.Events.OnPlayerFell += () => fell = true;
        Player? respawned = null;
        run.Events.OnPlayerRespawned += p => respawned = p;
        run.RunUntil(() => fell, 600);
        var chair = run.Player;
        var parts = ChairParts(chair);
        var camera = CameraOf(run);

        var frames = 0;
        run.RunUntil(() => respawned is not null || run.State == EGamestate.Lose, 200, () =>
        {
            if (respawned is not null || chair.IsDestroyed) return;
            frames++;
            var box = BoxOf(camera, parts);
            var share = box.Seen ? box.Share(Screen) : 0f;
            var opacity = parts[0].Opacity;
            // A chair that comes at the camera is faded before it is large on the screen.
            Assert.True(share < 2f * ChairSightLine.MaxScreenShare || opacity < 0.5f,
                $"frame {frames} after the throw: the chair covers {share:P0} of the screen at opacity {opacity:F2}");
        });
        Assert.True(frames > 60, $"only {frames} frames of the throw were watched");
    }

    [Fact]
    public void AfterAFatalCrash_TheLossScreenHasTheCrashBehindIt_SeenFromNoLowerThanTheRide()
    {
        using var run = Ride(checkPoints: 0);
        var fell = false;
        run.Events.OnPlayerFell += () => fell = true;
        run.RunUntil(() => fell, 600);
        var camera = CameraOf(run);
        var heightAtTheCrash = camera.Transform.Position.Y;
        var player = run.Player;
        var wall = run.Level.Find("Wall")!.SceneObject.GetComponentsInChildren<MeshRenderer>();

        run.RunUntil(() => run.State == EGamestate.Lose, 200);
        var rider = BoxOf(camera, player.Ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>());
        var where = $"camera at {camera.Transform.Position}, rider at {player.Ragdoll.Position}; on the screen the rider {rider}";
        Assert.True(Inside(rider), "at the loss the rider is out of view: " + where);

        // The camera stands still behind the loss screen: the crash stays in view, seen from above the ride's height.
        for (var second = 0; second < 2; second++)
        {
            var crates = BoxOf(camera, wall);
            where = $"{second} s after the loss the camera is at {camera.Transform.Position}, the wall on the screen at {crates}";
            Assert.True(camera.Transform.Position.Y >= heightAtTheCrash - 0.05f, $"the camera sank from {heightAtTheCrash:F2}: {where}");
            Assert.True(crates.Seen && crates.Share(Screen) > 0.05f && crates.Max.Y < 0.75f * Screen.Y, "the wall is not in view above the bottom quarter: " + where);
            run.RunFrames(60);
        }
    }
}
