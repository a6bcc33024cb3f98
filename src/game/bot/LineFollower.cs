using Foamride.Engine;

namespace Foamride.Game;

/// <summary>
/// Turns the planned line into the x to point at. The chair's sideways speed grows with how far off its
/// target is (its side curve, up to its side speed at a target half the course's width away), so pointing
/// at the line itself would lag behind it: this asks for the sideways speed that reaches the line a few rows
/// ahead in time, and points as far off as the chair's own curve says that speed needs.
/// </summary>
public static class LineFollower
{
    /// <summary>How far ahead on the line the chair aims, in planning rows' time.</summary>
    public const int AimRow = 3;

    /// <summary>Half-width of the motion model's course (units): an offset this large steers at full speed.</summary>
    private const float FullSteeringOffset = LanePlanner.Reach;

    /// <summary>
    /// The world x to point at for a chair at progress <paramref name="progress"/> and world x <paramref name="x"/>,
    /// riding at <paramref name="forwardSpeed"/> units/s along the <paramref name="plan"/>'s line. The chair's steady
    /// sideways speed at a steering s (0..1) is its side speed × its holding side curve at s.
    /// </summary>
    public static float PointAt(Chair chair, float progress, float x, float forwardSpeed, LanePlanner plan)
    {
        var time = AimRow * LanePlanner.RowTime;
        var ahead = plan.XAt(progress + time * MathF.Max(forwardSpeed, LanePlanner.MinForwardSpeed));
        var wantedSpeed = (ahead - x) / time;
        var curve = chair.ChairMotionProperties._sideMoveCurveDeserelation;
        var sideSpeed = chair.SideSpeed;
        if (!(sideSpeed > 0f)) return ahead;
        var gain = MathF.Abs(wantedSpeed) / sideSpeed;
        var steering = InverseOf(curve, gain);
        return x + MathF.Sign(wantedSpeed) * steering * FullSteeringOffset;
    }

    /// <summary>The smallest s in [0, 1] where a rising curve reaches <paramref name="value"/> (1 where it never does), by bisection.</summary>
    private static float InverseOf(FloatCurve curve, float value)
    {
        if (value <= 0f) return 0f;
        if (curve.Evaluate(1f) <= value) return 1f;
        float low = 0f, high = 1f;
        for (var i = 0; i < 16; i++)
        {
            var mid = 0.5f * (low + high);
            if (curve.Evaluate(mid) < value) low = mid;
            else high = mid;
        }
        return high;
    }
}
