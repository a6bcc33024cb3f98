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

    public void OnStart() => ChangeScale();

    /// <summary>One cycle: shrink, then grow, then the next cycle; the tweens use the facility's default easing and game time.</summary>
    private void ChangeScale()
    {
        var tweener = Tweener.Of(Host);
        var duration = _duration > 0f ? _duration : 0f; // NaN and negative authoring mean no time
        tweener.ScaleTo(Transform, new Vector3(_minScale), duration,
            () => tweener.ScaleTo(Transform, new Vector3(_maxScale), duration, ChangeScale));
    }
}
