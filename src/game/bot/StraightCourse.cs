using System.Numerics;
using Foamride.Engine;

namespace Foamride.Game;

/// <summary>
/// A course's centre line as the player rides it: straights in the level's space that meet at the turn
/// triggers with sharp corners (the level turns about the trigger, so the chair goes straight on into the
/// next straight). A place on it is a progress (units from the start) and an offset (units to the right).
/// The player's straight is known from its direction of travel: the level turns so that the straight being
/// ridden runs along world +Z, so the straight whose heading matches the chair's, seen in the level, is it.
/// </summary>
public sealed class StraightCourse
{
    /// <summary>Headings within this many degrees are the same.</summary>
    private const float SameHeading = 5f;

    private readonly List<Straight> _straights = new();
    private readonly List<Corner> _corners = new();

    /// <summary>Progress of the finish line; infinite on a course without one.</summary>
    public float FinishProgress { get; private set; } = float.PositiveInfinity;

    public int Count => _straights.Count;

    /// <summary>The corners in course order: where each lies along the course and how far the course turns there (degrees, + toward +X).</summary>
    public IReadOnlyList<Corner> Corners => _corners;

    /// <summary>
    /// Lays the course out from the chair's start (<paramref name="start"/>, heading <paramref name="startYaw"/>
    /// degrees, both in the level's space): each next corner is the nearest trigger ahead on the current straight,
    /// where the course heads off by the opposite of the angle the level turns there. The finish ends it.
    /// </summary>
    public void Build(Vector3 start, float startYaw, ReadOnlySpan<(Vector3 Position, float LevelTurn)> turns, Vector3? finish)
    {
        _straights.Clear();
        _corners.Clear();
        // Headings wrapped into [0, 360) after every corner: the plans the bot makes depend on their rounding.
        var corners = CourseLineBuilder.OrderCorners(Flat(start), startYaw, turns, finish is { } f ? Flat(f) : null, wrapHeadings: true, out var finishAhead);
        var point = Flat(start);
        var yaw = startYaw;
        var progress = 0f;
        foreach (var corner in corners)
        {
            _straights.Add(new Straight(point, corner.Yaw, progress, corner.Approach));
            point = corner.Point;
            progress += corner.Approach;
            _corners.Add(new Corner(progress, corner.Turn));
            yaw = Euler.Wrap(corner.Yaw + corner.Turn);
        }
        _straights.Add(new Straight(point, yaw, progress, float.PositiveInfinity));
        FinishProgress = float.IsNaN(finishAhead) ? float.PositiveInfinity : progress + finishAhead;
    }

    /// <summary>The place of <paramref name="point"/> on the straight nearest it (height ignored).</summary>
    public float Project(Vector3 point, out float offset)
    {
        var p = Flat(point);
        var best = float.PositiveInfinity;
        var progress = 0f;
        offset = 0f;
        for (var i = 0; i < _straights.Count; i++)
        {
            var s = _straights[i];
            var along = Vector2.Dot(p - s.Start, CoursePiece.Forward2(s.Yaw));
            var clamped = Math.Clamp(along, i == 0 ? float.NegativeInfinity : 0f, s.Length);
            var across = Vector2.Dot(p - s.Start, CoursePiece.Right2(s.Yaw));
            var distance = MathF.Abs(across) + MathF.Abs(along - clamped);
            if (!(distance < best)) continue;
            best = distance;
            progress = s.StartProgress + clamped;
            offset = across;
        }
        return progress;
    }

    /// <summary>
    /// The place of a chair at <paramref name="point"/> heading <paramref name="yaw"/> degrees in the level's space:
    /// on the nearest straight with that heading, extended past its ends (a chair just past a corner it has not
    /// turned at is still on the straight before it). Without such a straight, the nearest place.
    /// </summary>
    public float ProjectRiding(Vector3 point, float yaw, out float offset)
    {
        var p = Flat(point);
        var best = float.PositiveInfinity;
        var progress = float.NaN;
        offset = 0f;
        for (var i = 0; i < _straights.Count; i++)
        {
            var s = _straights[i];
            if (MathF.Abs(Mathx.DeltaAngle(s.Yaw, yaw)) > SameHeading) continue;
            var along = Vector2.Dot(p - s.Start, CoursePiece.Forward2(s.Yaw));
            var across = Vector2.Dot(p - s.Start, CoursePiece.Right2(s.Yaw));
            // Straights of the same heading (after an S-bend): the one the chair is beside, by how far off it it is
            // across and past its ends. The chair is never more than about a unit past the end of its own.
            var outside = along < 0f ? -along : along > s.Length ? along - s.Length : 0f;
            var distance = MathF.Abs(across) + outside;
            if (!(distance < best)) continue;
            best = distance;
            progress = s.StartProgress + along;
            offset = across;
        }
        return float.IsNaN(progress) ? Project(point, out offset) : progress;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A corner of the course: its progress, units, and the course's change of heading there, degrees.</summary>
    public readonly record struct Corner(float Progress, float Turn);

    private readonly record struct Straight(Vector2 Start, float Yaw, float StartProgress, float Length);
}
