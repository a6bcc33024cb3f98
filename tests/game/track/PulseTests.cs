namespace Foamride.Game.Tests.Track;

public class PulseTests
{
    [Fact]
    public void APulsingObject_ShrinksFirst_ThenAlternatesBetweenItsScales_EachLegTakingItsDuration()
    {
        var scene = new GameTestScene();
        scene.State(EGamestate.Game);
        var item = new SceneObject("Pick-up");
        item.AddComponent(new CyclicalScalerComponent().With("_minScale", 0.5f).With("_maxScale", 1.5f).With("_duration", 0.2f));
        scene.Course(item);
        scene.Start();

        var scales = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            scene.RunFrames();
            scales.Add(item.Transform.LocalScale.X);
            Assert.Equal(new Vector3(scales[^1]), item.Transform.LocalScale);
        }

        Assert.True(scales[0] < 1f, "the pulse starts by shrinking");
        // The frames in which a leg arrives (it holds there one frame while the next leg starts).
        var ends = scales.Select((s, frame) => (s, frame))
            .Where(p => p.s is 0.5f or 1.5f && (p.frame == 0 || scales[p.frame - 1] != p.s)).ToList();
        Assert.Equal([0.5f, 1.5f, 0.5f, 1.5f], ends.Select(e => e.s).Take(4));
        // 0.2 s is 10 frames of movement; each new leg starts moving in the frame after the last one ended.
        Assert.All(ends.Zip(ends.Skip(1)).Take(3), pair => Assert.InRange(pair.Second.frame - pair.First.frame, 10, 11));
        Assert.InRange(scales.Min(), 0.5f, 0.5f);
        Assert.InRange(scales.Max(), 1.5f, 1.5f);
    }
}
