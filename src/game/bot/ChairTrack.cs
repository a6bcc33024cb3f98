namespace Foamride.Game;

/// <summary>
/// The chair's recent progress and world x, a few frames back, for its speed along the course and across
/// it. The chair moves on physics steps, which do not fall on every frame, so the speeds are taken over a
/// window of frames rather than from the last one.
/// </summary>
public sealed class ChairTrack
{
    /// <summary>Frames kept: the oldest is 12 frames back, and 12 frames at 60 a second are exactly 10 physics steps of 0.02 s.</summary>
    public const int Window = 13;

    private readonly float[] _progress = new float[Window];
    private readonly float[] _x = new float[Window];
    private readonly float[] _time = new float[Window];
    private int _count;
    private int _next;
    private float _clock;

    /// <summary>Units per second along the course, 0 until two frames are known.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Units per second across the course (toward +x), 0 until two frames are known.</summary>
    public float SideSpeed { get; private set; }

    public void Clear()
    {
        _count = 0;
        _next = 0;
        ForwardSpeed = 0f;
        SideSpeed = 0f;
    }

    /// <summary>Adds a frame <paramref name="deltaTime"/> seconds after the last one.</summary>
    public void Add(float progress, float x, float deltaTime)
    {
        _clock += deltaTime;
        _progress[_next] = progress;
        _x[_next] = x;
        _time[_next] = _clock;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        if (_count < 2) return;
        var newest = (_next + Window - 1) % Window;
        var oldest = _count < Window ? 0 : _next;
        var span = _time[newest] - _time[oldest];
        if (!(span > 0f)) return;
        ForwardSpeed = Math.Max(0f, (_progress[newest] - _progress[oldest]) / span);
        // Across, half the window: the chair's sideways speed changes quickly.
        var half = (newest + Window - Math.Min(_count - 1, (Window - 1) / 2)) % Window;
        var halfSpan = _time[newest] - _time[half];
        SideSpeed = halfSpan > 0f ? (_x[newest] - _x[half]) / halfSpan : 0f;
    }
}
