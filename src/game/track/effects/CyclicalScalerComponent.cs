using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Fx;

namespace Foamride.Game;

/// <summary>Makes its object pulse: it shrinks to the small scale, grows to the large one, and so on while the object lives.</summary>
public sealed class CyclicalScalerComponent : Component, IStartCallback
{
    [AtLeast(0)]
    private float _minScale;

    [AtLeast(0)]
    private float _maxScale;

    /// <summary>Seconds of each half of the pulse.</summary>
    [AtLeast(0)]
    private float _duration;

    // The two legs' completion handlers and the one tween both legs run on, made once: a pulse runs for the
    // object's whole life, and a new closure or tween per leg would be garbage twice a cycle for every
    // pulsing object on the course.
    private Action? _shrunk;
    private Action? _grown;
    private Tween? _tween;

    /// <summary>NaN and negative authoring mean no time.</summary>
    private float Duration => _duration > 0f ? _duration : 0f;

    public void OnStart()
    {
        _shrunk = Grow;
        _grown = ChangeScale;
        ChangeScale();
    }

    /// <summary>One cycle: shrink, then grow, then the next cycle; the tweens use the facility's default easing and game time.</summary>
    private void ChangeScale() => ScaleTo(_minScale, _shrunk);

    private void Grow() => ScaleTo(_maxScale, _grown);

    /// <summary>One leg: the tween made by the first leg starts over for every later one.</summary>
    private void ScaleTo(float scale, Action? then)
    {
        var tweener = Tweener.Of(Host);
        if (_tween is null) _tween = tweener.ScaleTo(Transform, new Vector3(scale), Duration, then);
        else tweener.Restart(_tween, new Vector3(scale), Duration, then);
    }
}
