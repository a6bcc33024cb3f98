using System.Numerics;

namespace Foamride.Engine.Fx;

/// <summary>
/// The tweening facility: scale tweens on transforms, advanced once per frame (after the timed sequences).
/// A tween whose object is destroyed is dropped without completing; a scene load stops every tween.
/// One per host, added on first use.
/// </summary>
public sealed class Tweener : IFrameService
{
    private readonly Host host;
    private readonly List<Tween> tweens = new();
    private bool advancing;

    public Tweener(Host host) => this.host = host;

    /// <summary>The host's tweener, added on first use.</summary>
    public static Tweener Of(Host host) => host.GetOrAddFrameService(static h => new Tweener(h));

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var tween in tweens) if (tween.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// Takes <paramref name="target"/>'s local scale from its current value to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds of game time (or real time with <paramref name="unscaledTime"/>),
    /// starting with the next tween pass. <paramref name="onComplete"/> runs on the main thread once the end value is set.
    /// </summary>
    public Tween ScaleTo(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Easing.Default, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
        var tween = new Tween(target, target.LocalScale, to, duration, ease, onComplete, unscaledTime) { Fresh = advancing };
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween where it stands; none of them completes.</summary>
    public void StopAll()
    {
        foreach (var tween in tweens) tween.Stop();
        tweens.Clear();
    }

    public void Advance(GameTime time)
    {
        advancing = true;
        try
        {
            // Completion callbacks may start tweens (a pulse chains its legs) or stop them all.
            for (var i = 0; i < tweens.Count; i++)
            {
                var tween = tweens[i];
                if (!tween.IsActive || tween.Fresh) continue;
                if (tween.Target.SceneObject.IsDestroyed)
                {
                    tween.Stop();
                    continue;
                }
                if (tween.Advance(tween.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime) && tween.OnComplete is { } done)
                    Complete(done);
            }
        }
        finally
        {
            advancing = false;
        }
        tweens.RemoveAll(static t => !t.IsActive);
        foreach (var tween in tweens) tween.Fresh = false;
    }

    public void OnSceneUnloading() => StopAll();

    private void Complete(Action done)
    {
        try
        {
            done();
        }
        catch (Exception e) when (!host.ThrowCallbackErrors)
        {
            host.ReportCallbackError(null, "tween completion", e);
        }
    }
}
