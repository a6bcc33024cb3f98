using Foamride.Engine.Audio;

namespace Foamride.Desktop.Audio;

/// <summary>
/// Decides each frame what the sound cues of the scene ask for: plays requested and triggered by a cue
/// becoming active or its particles starting, and loops held while a jet emits. A sound asked for several
/// times in one frame plays once, at the loudest volume asked.
/// </summary>
internal sealed class SoundDirector(ISoundOutput output)
{
    private static readonly int EffectCount = Enum.GetValues<SoundEffect>().Length;
    private readonly Dictionary<SoundCue, bool> wasEmitting = new();
    private readonly HashSet<SoundCue> seen = new();
    private readonly float[] oneShots = new float[EffectCount];
    private readonly float[] loops = new float[EffectCount];
    private readonly float[] loopsPlaying = new float[EffectCount];

    public ISoundOutput Output => output;

    /// <summary>One frame: the cues on active objects (in any order) and any extra effects to play once.</summary>
    public void Update(IReadOnlyList<SoundCue> cues, ReadOnlySpan<SoundEffect> extra = default)
    {
        Array.Clear(oneShots);
        Array.Clear(loops);
        seen.Clear();
        foreach (var e in extra) oneShots[(int)e] = 1f;
        foreach (var cue in cues)
        {
            if (!cue.IsActiveAndEnabled) continue;
            seen.Add(cue);
            var volume = Math.Clamp(cue.Volume, 0f, 1f);
            if (cue.TakePendingPlays() > 0) Ask(oneShots, cue.Sound, volume);
            var particles = cue.Particles;
            var emitting = particles is not null && particles.IsActiveAndEnabled && particles.IsEmitting;
            switch (cue.Trigger)
            {
                case SoundTrigger.OnParticlesPlay:
                    if (emitting && !wasEmitting.GetValueOrDefault(cue)) Ask(oneShots, cue.Sound, volume);
                    break;
                case SoundTrigger.WhileEmitting:
                    if (emitting && particles!.EmissionEnabled) Ask(loops, cue.Sound, volume);
                    break;
            }
            wasEmitting[cue] = emitting;
        }
        // Cues that left the scene are forgotten, so a copy made later starts fresh.
        if (wasEmitting.Count > seen.Count)
            foreach (var gone in wasEmitting.Keys.Where(c => !seen.Contains(c)).ToList()) wasEmitting.Remove(gone);

        for (var i = 0; i < EffectCount; i++)
        {
            if (oneShots[i] > 0) output.Play((SoundEffect)i, oneShots[i]);
            if (loops[i] != loopsPlaying[i]) output.Loop((SoundEffect)i, loops[i]);
            loopsPlaying[i] = loops[i];
        }
        output.Update();
    }

    private static void Ask(float[] into, SoundEffect effect, float volume)
    {
        if (volume > 0) into[(int)effect] = MathF.Max(into[(int)effect], volume);
    }
}
