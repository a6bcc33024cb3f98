using System.Numerics;

namespace Foamride.Engine.Fx;

/// <summary>A running change of a transform's local scale; made by <see cref="Tweener.ScaleTo"/>.</summary>
public sealed class Tween
{
    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, Action? onComplete, bool unscaledTime)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        OnComplete = onComplete;
        UnscaledTime = unscaledTime;
    }

    public Transform Target { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }

    /// <summary>Seconds, of game time unless <see cref="UnscaledTime"/>.</summary>
    public float Duration { get; }
    public Ease Ease { get; }
    public bool UnscaledTime { get; }
    public float Elapsed { get; private set; }

    /// <summary>Running: neither complete, stopped nor dropped with its object.</summary>
    public bool IsActive { get; private set; } = true;

    internal Action? OnComplete { get; }

    /// <summary>Made during the current tween pass: it starts moving in the next one.</summary>
    internal bool Fresh { get; set; }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Stop() => IsActive = false;

    /// <summary>Moves the tween on; true when it has just reached its end (the caller then completes it).</summary>
    internal bool Advance(float dt)
    {
        Elapsed += dt;
        var t = Duration > 0 ? Elapsed / Duration : 1f;
        if (t < 1f)
        {
            Target.LocalScale = Vector3.Lerp(From, To, Easing.Evaluate(Ease, t));
            return false;
        }
        Target.LocalScale = To;
        IsActive = false;
        return true;
    }
}
