using Foamride.Engine.Audio;

namespace Foamride.Desktop.Audio;

/// <summary>Where sound effects go: the sound card, or nowhere.</summary>
internal interface ISoundOutput : IDisposable
{
    /// <summary>Plays an effect once, from the start.</summary>
    void Play(SoundEffect effect, float volume);

    /// <summary>Keeps an effect looping at a volume; 0 stops it.</summary>
    void Loop(SoundEffect effect, float volume);

    /// <summary>Called once a frame: keeps loops fed.</summary>
    void Update();

    bool Muted { get; set; }

    /// <summary>The master volume, 0 to 1; muting keeps it for when the sound comes back.</summary>
    float Volume { get; set; }
}

/// <summary>No sound card (or none wanted): every effect is silence.</summary>
internal sealed class SilentOutput : ISoundOutput
{
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public void Play(SoundEffect effect, float volume) { }
    public void Loop(SoundEffect effect, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
