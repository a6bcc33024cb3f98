using Foamride.Engine.Fx;

namespace Foamride.Engine.Audio;

/// <summary>The game's sound effects; the window makes each one in code.</summary>
public enum SoundEffect { Hiss, PickUp, Crash, Break, Finish, Click }

/// <summary>When a <see cref="SoundCue"/> sounds.</summary>
public enum SoundTrigger
{
    /// <summary>Only when <see cref="SoundCue.Play"/> is called.</summary>
    Manual,

    /// <summary>Once each time the cue's object becomes active (an effect copied into the scene).</summary>
    OnEnable,

    /// <summary>Once each time the particle system on the same object starts playing (a burst).</summary>
    OnParticlesPlay,

    /// <summary>As a loop for as long as the particle system on the same object emits (a jet).</summary>
    WhileEmitting,
}

/// <summary>
/// A sound attached to an object: authored on effect and prop templates, heard through the window's
/// speakers (a headless run ignores it). Lets the game's data say what sounds when without game code.
/// </summary>
public sealed class SoundCue : Component, IEnableCallback
{
    public SoundEffect Sound = SoundEffect.Click;
    public SoundTrigger Trigger = SoundTrigger.Manual;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float Volume = 1f;

    /// <summary>Plays requested and not yet taken by the sound output.</summary>
    public int PendingPlays { get; private set; }

    /// <summary>The particle system on this object that <see cref="SoundTrigger.OnParticlesPlay"/> and <see cref="SoundTrigger.WhileEmitting"/> follow.</summary>
    public ParticleSystem? Particles => GetComponent<ParticleSystem>();

    /// <summary>Asks for the sound once more; the window plays it at the end of this frame.</summary>
    public void Play() => PendingPlays++;

    /// <summary>Hands the requested plays to the sound output and forgets them.</summary>
    public int TakePendingPlays()
    {
        var n = PendingPlays;
        PendingPlays = 0;
        return n;
    }

    void IEnableCallback.OnEnabled()
    {
        if (Trigger == SoundTrigger.OnEnable) Play();
    }

    void IEnableCallback.OnDisabled() { }
}
