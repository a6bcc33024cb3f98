namespace Foamride.Game;

/// <summary>
/// One turn of the level as a path of poses: the yaw runs from <see cref="StartYaw"/> by <see cref="Delta"/>
/// degrees while the position swings about <see cref="Pivot"/> (or, for a turn too small to have a pivot,
/// slides straight to the end), ending exactly at (<see cref="EndPosition"/>, <see cref="EndRotation"/>).
/// </summary>
internal readonly record struct TurnPath(
    Vector3 StartPosition,
    float StartYaw,
    float Delta,
    Vector3 Pivot,
    bool HasPivot,
    Vector3 EndPosition,
    Quaternion EndRotation,
    float PaceDegrees)
{
    /// <summary>A turn of <paramref name="deltaRotation"/> about <paramref name="rotatePoint"/>, the short way round, paced by its authored angle.</summary>
    public static TurnPath About(Vector3 startPosition, float startRotation, float deltaRotation, Vector3 rotatePoint,
        Vector3 endPosition, Quaternion endRotation) =>
        new(startPosition, startRotation, Mathx.DeltaAngle(0f, deltaRotation), rotatePoint, true, endPosition, endRotation, MathF.Abs(deltaRotation));

    /// <summary>A turn from where the level is now to an end pose, the level's yaw changing by <paramref name="delta"/>.</summary>
    public static TurnPath Between(Vector3 startPosition, float startYaw, float delta, Vector3 endPosition, Quaternion endRotation, float paceDegrees)
    {
        var hasPivot = LevelPose.TryFixedPoint(startPosition, endPosition, delta, out var pivot);
        return new TurnPath(startPosition, startYaw, delta, pivot, hasPivot, endPosition, endRotation, paceDegrees);
    }

    /// <summary>The yaw at fraction <paramref name="f"/> (0..1) of the turn.</summary>
    public float YawAt(float f) => StartYaw + Delta * f;

    /// <summary>The position at fraction <paramref name="f"/> of the turn, with the yaw then at <paramref name="yaw"/>.</summary>
    public Vector3 PositionAt(float yaw, float f) =>
        HasPivot ? LevelPose.RotateAbout(StartPosition, Pivot, yaw - StartYaw) : Mathx.Lerp(StartPosition, EndPosition, f);
}
