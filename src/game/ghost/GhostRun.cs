namespace Foamride.Game;

/// <summary>
/// One pose of a recorded run, in the level's own frame (so it stays on the course however the level has
/// turned since): the chair's pivot and the rider's root.
/// </summary>
public readonly record struct GhostPose(Vector3 ChairPosition, Quaternion ChairRotation, Vector3 RiderPosition, Quaternion RiderRotation);

/// <summary>
/// A level's best run: its race time, the race time at each checkpoint passed (in passing order) and the
/// poses, one per physics step from the green light (<see cref="Poses"/>[n] where the chair stood after step n + 1).
/// </summary>
public sealed record GhostRun(int LevelNumber, ulong LevelHash, float RaceTime, IReadOnlyList<float> Splits, IReadOnlyList<GhostPose> Poses)
{
    /// <summary>Pose <paramref name="index"/>, clamped to the poses there are.</summary>
    public GhostPose PoseAt(int index) => Poses[Math.Clamp(index, 0, Poses.Count - 1)];
}
