using Foamride.Engine.Audio;

namespace Foamride.Desktop.Audio;

/// <summary>
/// Makes the game's sound effects in code as 16-bit mono samples, so the game ships no audio files.
/// Seeded, so each effect comes out the same every run. Peaks stay below full scale (no clipping).
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Highest peak of any effect, as a fraction of full scale.</summary>
    public const float Headroom = 0.8f;

    public static short[] Make(SoundEffect effect) => effect switch
    {
        SoundEffect.Hiss => Hiss(),
        SoundEffect.PickUp => PickUp(),
        SoundEffect.Crash => Crash(),
        SoundEffect.Break => Break(),
        SoundEffect.Finish => Finish(),
        _ => Click(),
    };

    /// <summary>Seconds of audio in a sample buffer.</summary>
    public static float Seconds(short[] samples) => samples.Length / (float)SampleRate;

    /// <summary>
    /// The extinguisher's jet: soft, bright noise, 1 s, made to loop: its last 50 ms fade into its first,
    /// so playing it end to start has no click.
    /// </summary>
    private static short[] Hiss()
    {
        const int length = SampleRate;
        const int fade = SampleRate / 20;
        var random = new Random(11);
        var raw = new float[length + fade];
        float low = 0, high = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var white = (float)(random.NextDouble() * 2 - 1);
            // A one-pole low-pass at about 6 kHz minus one at about 500 Hz leaves the hissing band.
            low += 0.58f * (white - low);
            high += 0.07f * (white - high);
            raw[i] = low - high;
        }
        var loop = new float[length];
        for (var i = 0; i < length; i++) loop[i] = raw[i];
        for (var i = 0; i < fade; i++)
        {
            // The tail beyond the loop's end is blended over its start: sample length - 1 flows into sample 0.
            var t = (float)i / fade;
            loop[i] = raw[length + i] * (1 - t) + raw[i] * t;
        }
        return ToPcm(loop, 0.35f);
    }

    /// <summary>A bright three-note rise.</summary>
    private static short[] PickUp()
    {
        var s = new float[(int)(0.32f * SampleRate)];
        float[] notes = [880f, 1174.7f, 1760f];
        var step = s.Length / notes.Length;
        for (var n = 0; n < notes.Length; n++)
            Tone(s, n * step, step + SampleRate / 50, notes[n], square: 0.3f, decay: 14f);
        return ToPcm(s, Headroom);
    }

    /// <summary>A low thump under a burst of noise.</summary>
    private static short[] Crash()
    {
        var s = new float[(int)(0.6f * SampleRate)];
        var random = new Random(23);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            low += 0.2f * ((float)(random.NextDouble() * 2 - 1) - low);
            var thumpFreq = 110f * MathF.Exp(-t * 6f) + 40f;
            s[i] = 0.9f * MathF.Sin(MathF.Tau * thumpFreq * t) * MathF.Exp(-t * 9f) + 0.8f * low * MathF.Exp(-t * 7f);
        }
        return ToPcm(s, Headroom);
    }

    /// <summary>Wood giving way: a run of short cracks.</summary>
    private static short[] Break()
    {
        var s = new float[(int)(0.45f * SampleRate)];
        var random = new Random(31);
        for (var k = 0; k < 7; k++)
        {
            var start = (int)(random.NextDouble() * 0.3 * SampleRate);
            var length = SampleRate / 25;
            var gain = 1f - k * 0.1f;
            float band = 0;
            for (var i = 0; i < length && start + i < s.Length; i++)
            {
                band += 0.45f * ((float)(random.NextDouble() * 2 - 1) - band);
                s[start + i] += gain * band * MathF.Exp(-i / (float)length * 6f);
            }
        }
        return ToPcm(s, Headroom);
    }

    /// <summary>A short fanfare: C, E, G, then a held high C.</summary>
    private static short[] Finish()
    {
        var s = new float[(int)(1.1f * SampleRate)];
        float[] notes = [523.25f, 659.25f, 783.99f];
        var step = (int)(0.13f * SampleRate);
        for (var n = 0; n < notes.Length; n++) Tone(s, n * step, step, notes[n], square: 0.2f, decay: 6f);
        Tone(s, 3 * step, s.Length - 3 * step, 1046.5f, square: 0.2f, decay: 2.5f);
        Tone(s, 3 * step, s.Length - 3 * step, 783.99f, square: 0.1f, decay: 2.5f, gain: 0.5f);
        return ToPcm(s, Headroom);
    }

    /// <summary>A short, soft tick.</summary>
    private static short[] Click()
    {
        var s = new float[(int)(0.05f * SampleRate)];
        Tone(s, 0, s.Length, 1400f, square: 0f, decay: 90f);
        return ToPcm(s, 0.5f);
    }

    /// <summary>Adds a note: a sine with some square mixed in, a 3 ms attack and an exponential decay (per second).</summary>
    private static void Tone(float[] into, int start, int length, float freq, float square, float decay, float gain = 1f)
    {
        var attack = SampleRate * 0.003f;
        for (var i = 0; i < length && start + i < into.Length; i++)
        {
            var t = i / (float)SampleRate;
            var sine = MathF.Sin(MathF.Tau * freq * t);
            var wave = (1 - square) * sine + square * MathF.Sign(sine);
            var envelope = MathF.Min(1f, i / attack) * MathF.Exp(-t * decay);
            into[start + i] += gain * wave * envelope;
        }
    }

    /// <summary>Scales the samples so the peak is <paramref name="peak"/> of full scale.</summary>
    private static short[] ToPcm(float[] samples, float peak)
    {
        var max = 1e-6f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        var k = peak * short.MaxValue / max;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(samples[i] * k);
        return pcm;
    }
}
