/*
 * Checks the shipped particle templates in a running scene and the loader's refusal of a looping
 * effect. For bursts, a one-entry effect table is given to ParticleEffectHandleSystem and the
 * effect event is raised by hand; the system then shows a copy of the template, which must play
 * its sound cue and disappear. Finish effects are played directly and must end by themselves. The
 * last test needs no scene, as the error comes while the data loads.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Audio;
using Foamride.Engine.Data;
using Foamride.Engine.Fx;
using Foamride.Game.Tests.Support;
using Tarvel;
using ParticleEffect = Foamride.Game.ParticleEffectHandleSystem.ParticleEffect;

namespace Foamride.Game.Tests.Track;

public class EffectTemplateTests
{
    [Theory]
    [InlineData("templates/effects/pickup-burst.json", EffectType.ExtinguisherPickUp, SoundEffect.PickUp)]
    [InlineData("templates/effects/crash-burst.json", EffectType.ObstacleCollision, SoundEffect.Crash)]
    [InlineData("templates/effects/break-burst.json", EffectType.ObjectDestruct, SoundEffect.Break)]
    public void AShippedBurst_SoundsAndShowsOnItsEvent_AndItsCopyIsRemovedWhenDone(string template, EffectType kind, SoundEffect sound)
    {
        var system = GameAssets.Library.LoadTemplate(template).GetComponent<ParticleSystem>()!;
        var scene = new GameTestScene();
        scene.State(EGamestate.Game);
        scene.System<ParticleEffectHandleSystem>(EGamestate.Game)
            .With("_particleEffects", new[] { new ParticleEffect { EffectType = kind, ParticleSystem = system } });
        scene.Start();

        // Invoking needs a handler on the event, because a delegate without any is null; the scene
        // is therefore started first.
        scene.Shared<GameEvents>().OnEffectCreated!.Invoke(kind, new Vector3(0, 1, 4));
        scene.RunFrames();

        var copy = Assert.Single(scene.Host.Scene.FindAll<ParticleSystem>(), s => s.Name == system.Name);
        Assert.True(copy.ParticleCount > 0);
        var cue = copy.GetComponent<SoundCue>()!;
        Assert.Equal((sound, SoundTrigger.OnParticlesPlay), (cue.Sound, cue.Trigger));
        // Counting starts at 1 for the frame already run. If the copy never goes away the loop
        // ends with frames at 151, which the range check below rejects.
        var frames = 1;
        while (scene.Host.Scene.FindAll<ParticleSystem>().Count > 0 && frames++ < 150) scene.RunFrames();
        Assert.InRange(frames, 10, 100); // a burst, seen for a moment, then gone
    }

    [Theory]
    [InlineData("templates/effects/finish-confetti.json")]
    [InlineData("templates/effects/finish-fireworks.json")]
    public void AShippedFinishEffect_PlaysOnce_AndEndsByItself(string template)
    {
        var scene = new GameTestScene();
        scene.State(EGamestate.Game);
        var effect = scene.Course(GameAssets.Copy(template)).GetComponent<ParticleSystem>()!;
        scene.Start();

        effect.Play();
        var most = 0;
        var frames = 0;
        // An effect that never stops leaves frames at 301, outside the accepted range.
        while (effect.IsPlaying && frames++ < 300)
        {
            scene.RunFrames();
            // The peak is kept, summed over the effect's whole hierarchy, because the particles
            // are gone again when the loop ends.
            most = Math.Max(most, effect.SceneObject.GetComponentsInChildren<ParticleSystem>().Sum(s => s.ParticleCount));
        }

        Assert.InRange(frames, 50, 250);
        Assert.True(most > 40, $"only {most} particles at once");
    }

    [Fact]
    public void ALoopingEffectInTheTable_IsRefusedWhenTheDataLoads()
    {
        using var files = new DataFiles()
            .Write("templates/smoke.json", "{'objects': [{'name': 'Smoke', 'components': [{'class': 'ParticleSystem', 'fields': {'Looping': true}}]}]}")
            .Write("templates/effects.json", "{'objects': [{'name': 'Effects', 'components': [{'class': 'ParticleEffectHandleSystem', 'fields': " +
                "{'_particleEffects': [{'EffectType': 'ObjectDestruct', 'ParticleSystem': {'template': 'templates/smoke.json'}}]}}]}]}");

        var error = Assert.Throws<SceneDataException>(() => files.Library().LoadTemplate("templates/effects.json"));

        // The path points at the table entry that refers to the template, not at the Looping field
        // inside smoke.json.
        Assert.Equal("$.objects[0].components[0].fields._particleEffects[0].ParticleSystem", error.JsonPath);
        Assert.Contains("looping", error.Message, StringComparison.Ordinal);
    }
}
