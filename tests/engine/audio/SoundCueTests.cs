/*
 * Checks how a sound cue counts the plays asked of it until they are taken.
 */
using Foamride.Engine;
using Foamride.Engine.Audio;

namespace Foamride.Engine.Tests.Audio;

public class SoundCueTests
{
    [Fact]
    public void Plays_AreKeptUntilTaken_AndAnOnEnableCueAsksEachTimeItAppears()
    {
        var host = TestHost.Create();
        var obj = new SceneObject("Effect");
        var cue = obj.AddComponent<SoundCue>();
        cue.Trigger = SoundTrigger.OnEnable;
        host.Scene.Add(obj);
        cue.Play();
        // Appearing in the scene asks once and Play() once, 1 + 1 = 2; taking them resets the
        // count to 0.
        Assert.Equal(2, cue.TakePendingPlays());
        Assert.Equal(0, cue.TakePendingPlays());

        obj.SetActive(false);
        Assert.Equal(0, cue.PendingPlays);
        obj.SetActive(true);
        Assert.Equal(1, cue.TakePendingPlays());
    }
}
