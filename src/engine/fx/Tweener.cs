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
        var tween = new Tween(this, target);
        Start(tween, to, duration, onComplete, ease, unscaledTime);
        return tween;
    }

    /// <summary>
    /// Starts <paramref name="tween"/> over on its own target, as <see cref="ScaleTo(Transform, Vector3, float, Action?, Ease, bool)"/>
    /// would make a new one, without allocating: for a pulse whose legs follow each other all game long. Called
    /// from the tween's own completion, it chains the next leg. A tween still running is cut where it stands
    /// and its old completion never runs.
    /// </summary>
    public void Restart(Tween tween, Vector3 to, float duration, Action? onComplete = null, Ease ease = Easing.Default, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!ReferenceEquals(tween.Owner, this)) throw new ArgumentException("The tween belongs to another host's tweener.", nameof(tween));
        Start(tween, to, duration, onComplete, ease, unscaledTime);
    }

    /// <summary>Stops every tween where it stands; none of them completes.</summary>
    public void StopAll()
    {
        foreach (var tween in tweens)
        {
            tween.Stop();
            tween.Listed = false;
        }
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
                if (tween.Advance(tween.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime, out var done) && done is not null)
                    Complete(done);
            }
        }
        finally
        {
            advancing = false;
        }
        DropInactive();
    }

    public void OnSceneUnloading() => StopAll();

    private void Start(Tween tween, Vector3 to, float duration, Action? onComplete, Ease ease, bool unscaledTime)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
        tween.Begin(to, duration, ease, onComplete, unscaledTime);
        tween.Fresh = advancing;
        if (tween.Listed) return;
        tween.Listed = true;
        tweens.Add(tween);
    }

    /// <summary>Keeps the running tweens, in order, and lets the next pass move the ones made in this one.</summary>
    private void DropInactive()
    {
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            tween.Fresh = false;
            if (tween.IsActive) tweens[kept++] = tween;
            else tween.Listed = false;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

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
