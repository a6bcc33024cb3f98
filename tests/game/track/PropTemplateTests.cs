/*
 * Drives a gliding chair into the shipped breakable props and checks that the intact model gives
 * way to loose pieces, that they fly, and that the player slows down. The prop's bodies are
 * gathered before the start so that their later positions can be compared with the first ones.
 */
namespace Foamride.Game.Tests.Track;

public class PropTemplateTests
{
    [Theory]
    [InlineData("templates/breakable-crate.json", 6)]
    [InlineData("templates/breakable-cones.json", 4)]
    public void AShippedProp_BreaksIntoPiecesThatFly_WhenAChairDrivesThroughAtSpeed(string template, int pieces)
    {
        var scene = new GameTestScene();
        scene.State(EGamestate.Game);
        scene.System<ObjectDestructSystem>(EGamestate.Game).With("_playerDecelerationMultiplier", 0.2f);
        scene.Course(Bodies.StaticBox("Road", new Vector3(0, -0.5f, 20), new Vector3(12, 1, 60)));
        var prop = scene.Course(GameAssets.Copy(template));
        prop.Transform.Position = new Vector3(0, 0, 8);
        scene.Course(Bodies.GlidingChair<Player>(new Vector3(0, 0.5f, 0), 18f).SceneObject);
        scene.Start();
        scene.Shared<GameData>().NormalizedPlayerSpeed = 1f;
        // The pieces are inactive until the hit, so a search of active objects alone would miss
        // them.
        var bodies = prop.GetComponentsInChildren<PhysicsBody>(includeInactive: true);
        var start = bodies.Select(b => b.Transform.Position).ToArray();

        // At 18 units per second and 0.02 s a frame the chair covers 1.8 units in 5 frames, still
        // short of the prop at z 8; after 50 frames it has covered about 18.
        scene.RunFrames(5);
        Assert.All(bodies, b => Assert.True(b.IsKinematic, "held until the hit"));
        scene.RunFrames(45);

        Assert.Equal(pieces, bodies.Count);
        Assert.False(prop.Transform.Find("Intact")!.SceneObject.ActiveSelf);
        Assert.True(prop.Transform.Find("Pieces")!.SceneObject.ActiveSelf);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        var moved = bodies.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i])).ToArray();
        // At least half must move more than 1 unit: 3 of 6 crate pieces, 2 of 4 cone pieces.
        Assert.True(moved.Count(d => d > 1f) >= pieces / 2, $"pieces moved only {string.Join(", ", moved.Select(d => d.ToString("F2")))}");
        Assert.Equal(0.8f, scene.Shared<GameData>().NormalizedPlayerSpeed, 5);
    }
}
