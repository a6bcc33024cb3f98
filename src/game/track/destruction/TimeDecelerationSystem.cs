namespace Foamride.Game;

/// <summary>
/// Slow motion on a break: the global time scale follows an authored curve over a duration, then returns
/// to 1. Off unless <c>_decelerateOnDestruction</c> is authored; a break then leaves the time scale alone.
/// </summary>
public sealed class TimeDecelerationSystem : GameSystem, IIniting
{
    /// <summary>Time scale by progress 0..1 of the slow motion.</summary>
    private FloatCurve _decelerateCurve = new();

    /// <summary>Length of the slow motion in real seconds.</summary>
    [AtLeast(0)]
    private float _decelerationDuration;

    private bool _decelerateOnDestruction;

    private Routine? _deceleration;
    private float _progress;

    public void OnInit()
    {
        foreach (var obstacle in Scene.FindAll<DestructibleObstacle>()) obstacle.OnDestructed += (_, _) => DecelerateTime();
    }

    /// <summary>Starts the slow motion, or starts it over when one is running.</summary>
    public void DecelerateTime()
    {
        if (!_decelerateOnDestruction) return;
        _progress = 0f;
        if (_deceleration is { IsRunning: true }) return;
        _deceleration = StartRoutine(Decelerate(0f));
    }

    /// <summary>
    /// One step per frame. Progress runs on real time: at a time scale near 0, game time would hardly
    /// move and the slow motion would never end. Whatever ends it (its last step, or the scene going away
    /// mid-way), the game is left at normal speed.
    /// </summary>
    private IEnumerator<Wait> Decelerate(float time)
    {
        var clock = Time; // kept: the finally block may run while the scene tears this component down
        _progress = time;
        try
        {
            while (_progress < 1f)
            {
                _progress += _decelerationDuration > 0f ? clock.UnscaledDeltaTime / _decelerationDuration : 1f;
                var scale = _decelerateCurve.Evaluate(MathF.Min(_progress, 1f));
                clock.TimeScale = float.IsFinite(scale) ? MathF.Max(0f, scale) : 1f;
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            clock.TimeScale = 1f;
        }
    }
}
