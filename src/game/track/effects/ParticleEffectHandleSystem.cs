using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Microsoft.Extensions.Logging;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Plays the particle burst of each effect request: a copy of the kind's template at the requested
/// position, removed in the first frame it has stopped playing.
/// </summary>
public sealed class ParticleEffectHandleSystem : GameSystem, IIniting
{
    /// <summary>One entry of the effect table.</summary>
    public sealed class ParticleEffect
    {
        public EffectType EffectType;

        /// <summary>A one-shot effect: a looping template would never stop, so its copies would never go.</summary>
        [Required]
        [OneShot]
        public ParticleSystem ParticleSystem = null!;
    }

    private ParticleEffect[] _particleEffects = [];
    private Dictionary<EffectType, ParticleSystem> _effects = new();

    public void OnInit()
    {
        _effects = BuildTable(_particleEffects);
        gameEvents.OnEffectCreated += CreateEffect;
    }

    /// <summary>
    /// The kind-to-template map. A kind named twice is an authoring error: it is logged and the first entry
    /// kept, so the system still plays effects and the state's later systems still start.
    /// </summary>
    private Dictionary<EffectType, ParticleSystem> BuildTable(ParticleEffect[] entries)
    {
        var table = new Dictionary<EffectType, ParticleSystem>();
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            if (!table.TryAdd(entry.EffectType, entry.ParticleSystem))
                Host.Log.LogError("The effect table names {EffectType} more than once; the first entry is kept.", entry.EffectType);
        }
        return table;
    }

    private void CreateEffect(EffectType effectType, Vector3 position)
    {
        if (!_effects.TryGetValue(effectType, out var template) || template == null) return;
        var copy = Scene.Instantiate(template);
        // No parent and no rotation: the burst stays where it was asked for, whatever caused it moves on.
        RootOf(copy).SetPositionAndRotation(position, Quaternion.Identity);
        StartRoutine(RunParticleSystem(copy));
    }

    private IEnumerator<Wait> RunParticleSystem(ParticleSystem particleSystem)
    {
        particleSystem.Play();
        // A copy destroyed by something else ends the sequence too.
        while (particleSystem != null && particleSystem.IsPlaying) yield return Wait.NextFrame;
        if (particleSystem != null) Scene.Destroy(RootOf(particleSystem).SceneObject);
    }

    /// <summary>The copied template's root: the whole copy goes, also when the system sits below the root.</summary>
    private static Transform RootOf(Component component)
    {
        var t = component.Transform;
        while (t.Parent is { } parent) t = parent;
        return t;
    }
}
