using System.Numerics;

namespace Foamride.Game;

/// <summary>
/// One pose of a recorded run, in the level's own frame (so it stays on the course however the level has
/// turned since): the chair's pivot and the rider's root.
/// </summary>
public readonly record struct GhostPose(Vector3 ChairPosition, Quaternion ChairRotation, Vector3 RiderPosition, Quaternion RiderRotation);

/// <summary>
/// A level's best run: its race time, the race time at each checkpoint passed (in passing order) and the
/// poses, one per physics step from the green light (<see cref="Poses"/>[0] after no step, [n] after n steps).
/// </summary>
public sealed record GhostRun(int LevelNumber, ulong LevelHash, float RaceTime, IReadOnlyList<float> Splits, IReadOnlyList<GhostPose> Poses)
{
    /// <summary>The pose after <paramref name="steps"/> physics steps; past the end, the last one.</summary>
    public GhostPose PoseAt(int steps) => Poses[Math.Clamp(steps, 0, Poses.Count - 1)];
}
