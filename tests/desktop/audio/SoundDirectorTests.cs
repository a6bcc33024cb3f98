/*
 * Checks which play and loop requests SoundDirector makes as sound cues and particle systems
 * change from frame to frame. Emitter puts an object with a cue and a particle system into the
 * test host's scene, and the test then changes its state. Frame advances the host, updates the
 * director and returns the requests that update sent to the Recorder, written as text. The
 * director is kept across the frames of a test, so an expected list depends on the frames before
 * it: an empty list means that nothing new was asked for.
 */
using Foamride.Desktop.Audio;
using Foamride.Engine;
using Foamride.Engine.Audio;
using Foamride.Engine.Fx;

namespace Foamride.Desktop.Tests.Audio;

public class SoundDirectorTests
{
    /// <summary>Records what the director asks the sound card for.</summary>
    private sealed class Recorder : ISoundOutput
    {
        /// <summary>
        /// Requests in the order made, with the volume rounded to one decimal, so tests compare
        /// plain strings such as "loop Hiss 0.6".
        /// </summary>
        public readonly List<string> Calls = new();
        public bool Muted { get; set; }
        public float Volume { get; set; } = 1f;
        public void Play(SoundEffect effect, float volume) => Calls.Add($"play {effect} {volume:F1}");
        public void Loop(SoundEffect effect, float volume) => Calls.Add($"loop {effect} {volume:F1}");
        public void Update() { }
        public void Dispose() { }
    }

    private readonly Host host = TestHost.Create();
    private readonly Recorder output = new();
    private readonly SoundDirector director;

    public SoundDirectorTests() => director = new SoundDirector(output);

    private (SceneObject obj, SoundCue cue, ParticleSystem particles) Emitter(SoundTrigger trigger, SoundEffect sound, float volume = 1f)
    {
        // Fields set before the object enters the scene, as a template's copy arrives.
        var obj = new SceneObject("Jet");
        var particles = obj.AddComponent<ParticleSystem>();
        // Looping keeps the emission from running out by itself, so only the test's own calls end
        // it.
        particles.Looping = true;
        var cue = obj.AddComponent<SoundCue>();
        cue.Trigger = trigger;
        cue.Sound = sound;
        cue.Volume = volume;
        host.Scene.Add(obj);
        return (obj, cue, particles);
    }

    private List<string> Frame(params SoundCue[] cues)
    {
        host.Frame(TestHost.Frame);
        // Cleared after the host's frame, so the result holds just what the director's update asks
        // for.
        output.Calls.Clear();
        // A disabled or destroyed cue drops out of this list; the director has to notice its
        // absence.
        director.Update(cues.Where(c => c.IsActiveAndEnabled).ToList());
        // Copied, because the next call clears the recorder's list.
        return output.Calls.ToList();
    }

    [Fact]
    public void Jet_HissesWhileItEmits_AndStopsWithIt()
    {
        var (_, cue, jet) = Emitter(SoundTrigger.WhileEmitting, SoundEffect.Hiss, 0.6f);
        Assert.Empty(Frame(cue));
        jet.Play();
        Assert.Equal(["loop Hiss 0.6"], Frame(cue));
        // The volume is still 0.6, so the running loop is not asked for again.
        Assert.Empty(Frame(cue));
        jet.EmissionEnabled = false;
        Assert.Equal(["loop Hiss 0.0"], Frame(cue));
        jet.EmissionEnabled = true;
        Assert.Equal(["loop Hiss 0.6"], Frame(cue));
        jet.Stop();
        Assert.Equal(["loop Hiss 0.0"], Frame(cue));
    }

    [Fact]
    public void Jet_Destroyed_StopsItsHiss()
    {
        var (obj, cue, jet) = Emitter(SoundTrigger.WhileEmitting, SoundEffect.Hiss);
        jet.Play();
        Frame(cue);
        host.Scene.Destroy(obj);
        // The cue list is empty here, yet the loop started earlier must still be set to 0.
        Assert.Equal(["loop Hiss 0.0"], Frame(cue));
    }

    [Fact]
    public void Burst_SoundsOnceEachTimeItStarts()
    {
        var (_, cue, burst) = Emitter(SoundTrigger.OnParticlesPlay, SoundEffect.Break);
        burst.Play();
        Assert.Equal(["play Break 1.0"], Frame(cue));
        // The burst is still playing; only a new start after the stop below sounds again.
        Assert.Empty(Frame(cue));
        burst.Stop();
        Assert.Empty(Frame(cue));
        burst.Play();
        Assert.Equal(["play Break 1.0"], Frame(cue));
    }

    [Fact]
    public void SameSoundAskedTwiceInAFrame_PlaysOnceAtTheLouder()
    {
        var (_, a, _) = Emitter(SoundTrigger.Manual, SoundEffect.PickUp, 0.4f);
        var (_, b, _) = Emitter(SoundTrigger.Manual, SoundEffect.PickUp, 0.9f);
        // Three requests at 0.4, 0.4 and 0.9 become one at 0.9: the loudest wins and volumes are
        // not added.
        a.Play();
        a.Play();
        b.Play();
        Assert.Equal(["play PickUp 0.9"], Frame(a, b));
        Assert.Empty(Frame(a, b));
    }

    [Fact]
    public void CueOnAnEffectCopy_SoundsWhenItAppears()
    {
        var (obj, cue, _) = Emitter(SoundTrigger.OnEnable, SoundEffect.Crash);
        Assert.Equal(["play Crash 1.0"], Frame(cue));
        obj.SetActive(false);
        Assert.Empty(Frame(cue));
        obj.SetActive(true);
        Assert.Equal(["play Crash 1.0"], Frame(cue));
    }
}
