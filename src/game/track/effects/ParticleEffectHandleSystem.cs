using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Microsoft.Extensions.Logging;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// Plays the particle burst of each effect request: a copy of the kind's template at the requested
/// position, put away (hidden) in the first frame it has stopped playing and shown again for a later request
/// of its kind. The copies a kind can need at once are made, hidden, while the level loads, so a ride makes
/// none (a copy of an effect is some 5 KB); only more overlapping requests than that make another.
/// </summary>
public sealed class ParticleEffectHandleSystem : GameSystem, IIniting, IFrameCallback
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
    private readonly Dictionary<EffectType, Stack<ParticleSystem>> _putAway = new();
    private readonly List<(EffectType Kind, ParticleSystem Copy)> _playing = new();

    public void OnInit()
    {
        _effects = BuildTable(_particleEffects);
        MakeCopiesAhead();
        gameEvents.OnEffectCreated += CreateEffect;
    }

    /// <summary>Puts away, hidden, the copies each kind of the table can need at once on this level.</summary>
    private void MakeCopiesAhead()
    {
        var total = 0;
        foreach (var (kind, template) in _effects)
        {
            if (template == null) continue;
            var count = CopiesNeeded(kind);
            var copies = new Stack<ParticleSystem>(count);
            for (var i = 0; i < count; i++)
            {
                var copy = Scene.Instantiate(template);
                RootOf(copy).SceneObject.SetActive(false);
                copies.Push(copy);
            }
            _putAway[kind] = copies;
            total += count;
        }
        _playing.Capacity = total;
    }

    /// <summary>
    /// One copy for each thing on the course that asks for the kind, as all of them could at the same moment:
    /// each pick-up, each breakable prop. A crash is the player's alone, and a fallen player crashes again only
    /// after the respawn, by when the crash burst (some 1.3 s) is over.
    /// </summary>
    private int CopiesNeeded(EffectType kind) => kind switch
    {
        EffectType.ExtinguisherPickUp => Scene.FindAll<HandpickedItem>().Count,
        EffectType.ObjectDestruct => Scene.FindAll<DestructibleObstacle>().Count,
        EffectType.ObstacleCollision => Scene.FindFirst<Obstacle>() is null ? 0 : 1,
        _ => 0,
    };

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
        var copy = TakePutAway(effectType) ?? Scene.Instantiate(template);
        var root = RootOf(copy);
        // No parent and no rotation: the burst stays where it was asked for, whatever caused it moves on.
        root.SetPositionAndRotation(position, Quaternion.Identity);
        root.SceneObject.SetActive(true);
        copy.Play();
        _playing.Add((effectType, copy));
    }

    /// <summary>A copy of the kind put away earlier and still whole (something else may have destroyed it), or null.</summary>
    private ParticleSystem? TakePutAway(EffectType effectType)
    {
        if (!_putAway.TryGetValue(effectType, out var copies)) return null;
        while (copies.TryPop(out var copy))
            if (copy != null) return copy;
        return null;
    }

    /// <summary>Puts away each copy that has stopped playing; a copy destroyed by something else is forgotten.</summary>
    void IFrameCallback.OnFrame()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var (kind, copy) = _playing[i];
            if (copy != null && copy.IsPlaying) continue;
            _playing.RemoveAt(i);
            if (copy == null) continue;
            // Hidden, its particles are cleared and it leaves the simulation until it is shown again.
            RootOf(copy).SceneObject.SetActive(false);
            if (!_putAway.TryGetValue(kind, out var copies)) _putAway[kind] = copies = new Stack<ParticleSystem>();
            copies.Push(copy);
        }
    }

    /// <summary>The copied template's root: the whole copy goes, also when the system sits below the root.</summary>
    private static Transform RootOf(Component component)
    {
        var t = component.Transform;
        while (t.Parent is { } parent) t = parent;
        return t;
    }
}
