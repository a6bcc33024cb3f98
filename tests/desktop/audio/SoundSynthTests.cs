/*
 * Makes the listed sound effects and checks their raw samples for length, loudness, balance around
 * zero and repeatability. Two calls for the same effect must give equal samples. The looping hiss
 * has its own check of the jump from last sample to first.
 */
using Foamride.Desktop.Audio;
using Foamride.Engine.Audio;

namespace Foamride.Desktop.Tests.Audio;

public class SoundSynthTests
{
    [Theory]
    [InlineData(SoundEffect.Hiss, 1.0f)]
    [InlineData(SoundEffect.PickUp, 0.32f)]
    [InlineData(SoundEffect.Crash, 0.6f)]
    [InlineData(SoundEffect.Break, 0.45f)]
    [InlineData(SoundEffect.Finish, 1.1f)]
    [InlineData(SoundEffect.Click, 0.05f)]
    public void Effect_IsAudible_WithoutClipping_AndTheSameEveryTime(SoundEffect effect, float seconds)
    {
        var samples = SoundSynth.Make(effect);
        Assert.Equal(seconds, SoundSynth.Seconds(samples), 2);
        // The cast to int comes first because Math.Abs throws on short.MinValue, whose positive
        // value does not fit a short.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.3f * short.MaxValue), (int)(SoundSynth.Headroom * short.MaxValue) + 1);
        var mean = samples.Average(s => (double)s);
        Assert.True(Math.Abs(mean) < 0.02 * short.MaxValue, $"{effect} carries a DC offset of {mean:F0}");
        Assert.Equal(samples, SoundSynth.Make(effect));
    }

    [Fact]
    public void Hiss_LoopsWithoutAClick()
    {
        var s = SoundSynth.Make(SoundEffect.Hiss);
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The steps are sorted, so this is the 99.9th percentile: a few rare big jumps cannot
        // raise the limit.
        var usual = steps[(int)(steps.Length * 0.999)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= usual, $"the loop's seam jumps {seam}, while 99.9 % of steps are at most {usual}");
    }
}
