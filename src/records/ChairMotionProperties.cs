using Foamride.Engine;

namespace Foamride.Game;

/// <summary>A chair's motion tuning, all authored; angles in degrees, rates per second.</summary>
public sealed class ChairMotionProperties
{
    /// <summary>The lower part (wheel base) that spins while the chair rolls; the motion model turns it every step.</summary>
    [Required] public Transform ChairDownPart = null!;

    /// <summary>Largest roll; also the roll limit applied after each step.</summary>
    public float MaxChairRotateZ;

    /// <summary>Largest yaw; also the yaw limit applied after each step.</summary>
    public float MaxChairRotateY;
    public float DownPartRotateSpeed;

    /// <summary>World units: lifts the chair while it rolls.</summary>
    public float DownPartRadius;
    public float RotateChangeSpeed;
    public float DirectionChangeSpeed;
    public float ZChangeSpeed;

    /// <summary>Yaw per unit of course turn, scaled by the chair's speed.</summary>
    public float TurningMultiplierY;

    /// <summary>Roll per unit of course turn, scaled by the chair's speed.</summary>
    public float TurningMultiplierZ;

    /// <summary>Lateral gain by steering magnitude (0..1) while steering grows.</summary>
    public FloatCurve _sideMoveCurve = new();

    /// <summary>Lateral gain by steering magnitude while steering shrinks or holds.</summary>
    public FloatCurve _sideMoveCurveDeserelation = new();
    public FloatCurve _rotateYCurve = new();
    public FloatCurve _rotateZCurve = new();
}
