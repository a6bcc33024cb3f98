using System.Numerics;

namespace Foamride.Engine.Fx;

/// <summary>
/// A running change of a transform's local scale; made by <see cref="Tweener.ScaleTo(Transform, Vector3, float, Action?, Ease, bool)"/>
/// and started over in place by <see cref="Tweener.Restart"/>, so a pulse that runs all game long reuses one object.
/// </summary>
public sealed class Tween
{
    internal Tween(Tweener owner, Transform target) => (Owner, Target) = (owner, target);

    public Transform Target { get; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }

    /// <summary>Seconds, of game time unless <see cref="UnscaledTime"/>.</summary>
    public float Duration { get; private set; }
    public Ease Ease { get; private set; }
    public bool UnscaledTime { get; private set; }
    public float Elapsed { get; private set; }

    /// <summary>Running: neither complete, stopped nor dropped with its object.</summary>
    public bool IsActive { get; private set; }

    internal Tweener Owner { get; }
    internal Action? OnComplete { get; private set; }

    /// <summary>Made or restarted during the current tween pass: it starts moving in the next one.</summary>
    internal bool Fresh { get; set; }

    /// <summary>In its tweener's list (which drops it at the end of the pass that finds it inactive).</summary>
    internal bool Listed { get; set; }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Stop()
    {
        IsActive = false;
        OnComplete = null;
    }

    /// <summary>Sets the tween going from the target's current scale; whatever it was doing before, and its completion, are dropped.</summary>
    internal void Begin(Vector3 to, float duration, Ease ease, Action? onComplete, bool unscaledTime)
    {
        From = Target.LocalScale;
        To = to;
        Duration = duration;
        Ease = ease;
        OnComplete = onComplete;
        UnscaledTime = unscaledTime;
        Elapsed = 0f;
        IsActive = true;
    }

    /// <summary>
    /// Moves the tween on; true when it has just reached its end. The completion is handed out once, through
    /// <paramref name="done"/>, and forgotten, so a later restart never runs it again.
    /// </summary>
    internal bool Advance(float dt, out Action? done)
    {
        done = null;
        Elapsed += dt;
        var t = Duration > 0 ? Elapsed / Duration : 1f;
        if (t < 1f)
        {
            Target.LocalScale = Vector3.Lerp(From, To, Easing.Evaluate(Ease, t));
            return false;
        }
        Target.LocalScale = To;
        done = OnComplete;
        Stop();
        return true;
    }
}
