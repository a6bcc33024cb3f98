/*
 * These tests check when an enemy is drawn see-through because it covers the player's chair on the
 * screen. The first two place one enemy by hand and read both the sight line's answer and the
 * opacity of the enemy's meshes. The last lets a bot ride shipped levels and works out for itself,
 * from screen boxes and depths, which enemies are in the way, then compares that with the opacity
 * drawn.
 */
namespace Foamride.Game.Tests.Riding;

/// <summary>
/// The shipped player and enemy chairs under the camera that follows the player, in the default 540 x 960
/// view: the camera stands 6 behind and 3 above the chair at the origin, pitched 15 degrees down.
/// </summary>
public class ChairSightLineTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>
    /// Uses the camera system with its default settings, unlike tests that set its fields. Physics
    /// is off, so the enemy is not pushed from the place the test gives it.
    /// </summary>
    private static (RidingRun Run, Player Player, Enemy Enemy, CameraFollowingSystem Camera) Start(Vector3 enemyAt)
    {
        var scene = new RidingScene();
        var player = TestChairs.ShippedPlayer(new Vector3(0f, 0.1f, 0f));
        scene.Add(player);
        var enemy = TemplateCopier.Copy(TestChairs.Assets.LoadTemplate("templates/enemy.json"));
        enemy.Transform.LocalPosition = enemyAt;
        scene.Add(enemy);
        var camera = scene.System(new CameraFollowingSystem());
        var run = new RidingRun(scene, physics: false);
        return (run, player.GetComponent<Player>()!, enemy.GetComponent<Enemy>()!, camera);
    }

    /// <summary>
    /// Gives one value when all the enemy's meshes agree. A partly faded enemy gives several, which
    /// fails the comparison with a single-element list.
    /// </summary>
    private static float[] Opacities(Enemy enemy) =>
        enemy.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Opacity).Distinct().ToArray();

    public static TheoryData<string, Vector3, bool> Places => new()
    {
        // where the enemy stands, its origin, drawn see-through
        { "between the camera and the chair", new Vector3(0f, 0.1f, -2.5f), true },
        { "just behind the chair, a little to the side", new Vector3(0.7f, 0.1f, -1.4f), true },
        { "behind on the right, clear of the chair and the road ahead", new Vector3(3f, 0.1f, -2f), false },
        { "beside the chair", new Vector3(-1.6f, 0.1f, 0f), false },
        { "on the road ahead, farther than the chair", new Vector3(0f, 0.1f, 3f), false },
        { "behind the camera", new Vector3(0f, 0.1f, -9f), false },
        { "near the camera, below the view", new Vector3(0f, 0.1f, -5f), true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AnEnemyOverThePlayersChairOnTheScreen_NearerTheCamera_IsSeeThrough(string place, Vector3 at, bool seeThrough)
    {
        var (run, player, enemy, camera) = Start(at);
        // Half a second is well past the tenth of a second a fade takes, so the opacity has
        // settled.
        run.Seconds(0.5f);

        // The message prints the opposite of the expected flag, which is what was found whenever
        // this fails.
        Assert.True(camera.SightLine.IsSeeThrough(0) == seeThrough, $"{place}: see-through {!seeThrough}, opacity {string.Join(", ", Opacities(enemy))}");
        Assert.Equal([seeThrough ? ChairSightLine.SeeThroughOpacity : 1f], Opacities(enemy));
        // The player's own chair and rider are never faded while seated.
        Assert.All(player.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(1f, r.Opacity));
    }

    [Fact]
    public void AnEnemyThatMovesOutOfTheWay_FadesBackToSolid_AndInAgain()
    {
        var (run, _, enemy, camera) = Start(new Vector3(0f, 0.1f, -2.5f));
        var cam = run.Host.Scene.FindFirst<Camera>()!;
        (bool Overlaps, bool Nearer) OnTheScreen()
        {
            // Boxes are worked out afresh on each call, so they show the enemy where it now
            // stands. A smaller depth means nearer the camera.
            var chair = ScreenBox.Of(cam, BoundsOf(run.Host.Scene.FindFirst<Player>()!.SceneObject.GetComponentsInChildren<MeshRenderer>()), Screen);
            var other = ScreenBox.Of(cam, BoundsOf(enemy.SceneObject.GetComponentsInChildren<MeshRenderer>()), Screen);
            return (chair.Overlaps(other), other.Depth < chair.Depth);
        }

        run.Seconds(0.5f);
        Assert.Equal((true, true), OnTheScreen());
        Assert.True(camera.SightLine.IsSeeThrough(0));

        // Out to the side: a fade of a tenth of a second, not a jump, and solid again.
        enemy.Transform.LocalPosition = new Vector3(3.5f, 0.1f, -2.5f);
        // One frame is about a sixth of the fade, so the opacity must lie strictly between its two
        // ends; a jump would land on one of them.
        run.Seconds(1f / 60f);
        // The enemy is still nearer than the chair, so it is the lost overlap alone that makes it
        // solid.
        Assert.Equal((false, true), OnTheScreen());
        Assert.InRange(Opacities(enemy).Single(), ChairSightLine.SeeThroughOpacity + 0.05f, 0.95f);
        run.Seconds(0.2f);
        Assert.Equal([1f], Opacities(enemy));
        Assert.False(camera.SightLine.IsSeeThrough(0));

        // Back in the way.
        enemy.Transform.LocalPosition = new Vector3(-0.4f, 0.1f, -2f);
        run.Seconds(0.2f);
        Assert.Equal([ChairSightLine.SeeThroughOpacity], Opacities(enemy));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void UnderTheBot_AnEnemyThatStaysInFrontOfThePlayersChair_IsDrawnSeeThrough(int level)
    {
        var game = new ShippedGame(level, host => new AutoPlayer(host));
        game.RunFrames();
        var camera = game.Host.Scene.FindFirst<Camera>()!;
        // The meshes are gathered once, before the ride; their bounds and opacities are read again
        // each frame.
        var enemies = game.Host.Scene.FindAll<Enemy>().Select(e => (Enemy: e, Parts: e.SceneObject.GetComponentsInChildren<MeshRenderer>())).ToArray();
        Assert.NotEmpty(enemies);
        var inTheWayFor = new int[enemies.Length];
        var checkedFrames = 0;

        // A fade takes a tenth of a second: an enemy in the way for that long is see-through.
        const int settled = 7;
        // Stops when the game leaves its riding state, or after 9000 frames, 150 seconds at 60 a
        // second, so a ride that never ends cannot hang the test.
        for (var frame = 0; frame < 60 * 150 && game.State == EGamestate.Game; frame++)
        {
            game.RunFrames();
            // Without a player there is no chair to cover. The frame is skipped and the counts
            // stay as they were.
            if (game.Player is not { } player) continue;
            var chair = ScreenBox.Of(camera, BoundsOf(player.SceneObject.GetComponentsInChildren<MeshRenderer>()), Screen);
            for (var i = 0; i < enemies.Length; i++)
            {
                var other = ScreenBox.Of(camera, BoundsOf(enemies[i].Parts), Screen);
                // Counts frames in a row: a single frame out of the way starts it again from zero.
                // Seven frames at 60 a second last about 0.117 s, just over the fade.
                inTheWayFor[i] = other.Seen && other.Depth < chair.Depth && other.Overlaps(chair) ? inTheWayFor[i] + 1 : 0;
                if (inTheWayFor[i] < settled) continue;
                checkedFrames++;
                // Each mesh has to be faded, with a small allowance for rounding.
                Assert.True(enemies[i].Parts.All(r => r.Opacity <= ChairSightLine.SeeThroughOpacity + 1e-3f),
                    $"{game.Seconds:F2} s: {enemies[i].Enemy.SceneObject.Name}, on the screen at {other}, has stood over the player's chair for {inTheWayFor[i]} frames at opacity {enemies[i].Parts[0].Opacity:F2}");
            }
        }
        // Without this, a ride in which no enemy ever got in the way would pass.
        Assert.True(checkedFrames > 0, "no enemy came between the camera and the player's chair: the ride checked nothing");
    }

    /// <summary>
    /// Merges the meshes' boxes into one that holds them all. Aggregate has no seed here, so an
    /// empty list throws.
    /// </summary>
    private static Bounds BoundsOf(IEnumerable<MeshRenderer> parts) => parts.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
}
