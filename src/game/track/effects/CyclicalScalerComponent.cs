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

    // The two legs' completion handlers, made once: a pulse runs for the object's whole life, and a new
    // closure per leg would be garbage twice a cycle for every pulsing object on the course.
    private Action? _shrunk;
    private Action? _grown;

    /// <summary>NaN and negative authoring mean no time.</summary>
    private float Duration => _duration > 0f ? _duration : 0f;

    public void OnStart()
    {
        _shrunk = Grow;
        _grown = ChangeScale;
        ChangeScale();
    }

    /// <summary>One cycle: shrink, then grow, then the next cycle; the tweens use the facility's default easing and game time.</summary>
    private void ChangeScale() => Tweener.Of(Host).ScaleTo(Transform, new Vector3(_minScale), Duration, _shrunk);

    private void Grow() => Tweener.Of(Host).ScaleTo(Transform, new Vector3(_maxScale), Duration, _grown);
}
