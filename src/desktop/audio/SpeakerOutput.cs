using Foamride.Engine.Audio;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.Audio;

/// <summary>
/// The sound card through raylib: each effect made once as a sound; loops are fed to a stream chunk by
/// chunk so they never gap. Made only when the audio device came up; otherwise the window uses
/// <see cref="SilentOutput"/> and nothing warns on every effect.
/// </summary>
internal sealed unsafe class SpeakerOutput : ISoundOutput
{
    /// <summary>Samples handed to a loop's stream at a time (about 23 ms).</summary>
    private const int ChunkFrames = 1024;

    private readonly Dictionary<SoundEffect, Sound> sounds = new();
    private readonly Dictionary<SoundEffect, LoopStream> loops = new();
    private bool muted;
    private float volume = 1f;

    private SpeakerOutput() { }

    /// <summary>
    /// The speakers, or silence when there is no audio device; then the game says so in one line (the audio
    /// library's own account of the failure goes to the log file, see <see cref="Window.NativeLog"/>).
    /// </summary>
    public static ISoundOutput Open(ILogger log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            log.LogWarning("no sound device: playing silently");
            return new SilentOutput();
        }
        return new SpeakerOutput();
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    private void ApplyVolume() => Raylib.SetMasterVolume(muted ? 0f : volume);

    public void Play(SoundEffect effect, float volume)
    {
        if (!sounds.TryGetValue(effect, out var sound))
        {
            sound = Load(SoundSynth.Make(effect));
            sounds[effect] = sound;
        }
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Loop(SoundEffect effect, float volume)
    {
        if (!loops.TryGetValue(effect, out var loop))
        {
            if (volume <= 0) return;
            loop = new LoopStream(SoundSynth.Make(effect));
            loops[effect] = loop;
        }
        loop.SetVolume(volume);
    }

    public void Update()
    {
        foreach (var loop in loops.Values) loop.Feed();
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        foreach (var l in loops.Values) l.Dispose();
        sounds.Clear();
        loops.Clear();
        Raylib.CloseAudioDevice();
    }

    private static Sound Load(short[] samples)
    {
        // raylib frees the wave's data with its own allocator in UnloadWave.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        samples.CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>A seamless loop: the samples wrap round into a stream, paused while silent.</summary>
    private sealed class LoopStream : IDisposable
    {
        private readonly short[] samples;
        private readonly short[] chunk = new short[ChunkFrames];
        private readonly AudioStream stream;
        private int cursor;
        private bool playing;

        public LoopStream(short[] samples)
        {
            this.samples = samples;
            // Each refill must fill a whole buffer: raylib pads a short write with silence, which would gap the loop.
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        }

        public void SetVolume(float volume)
        {
            if (volume <= 0)
            {
                if (playing) Raylib.PauseAudioStream(stream);
                playing = false;
                return;
            }
            Raylib.SetAudioStreamVolume(stream, volume);
            if (playing) return;
            playing = true;
            Feed();
            if (Raylib.IsAudioStreamPlaying(stream)) return;
            Raylib.PlayAudioStream(stream);
            Raylib.ResumeAudioStream(stream);
        }

        public void Feed()
        {
            if (!playing) return;
            // A fresh stream reports its buffers processed; each refill takes the next stretch of the loop.
            for (var guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
            {
                for (var i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = samples[cursor];
                    cursor = (cursor + 1) % samples.Length;
                }
                fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
            }
        }

        public void Dispose() => Raylib.UnloadAudioStream(stream);
    }
}
