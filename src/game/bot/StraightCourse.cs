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
    /// <summary>A trigger this far across the current straight (units) or nearer is its next corner.</summary>
    public const float CornerReach = 4f;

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
        FinishProgress = float.PositiveInfinity;
        var used = new bool[turns.Length];
        var point = Flat(start);
        var yaw = startYaw;
        var progress = 0f;
        while (true)
        {
            var forward = Forward(yaw);
            var right = Right(yaw);
            var next = -1;
            var nearest = float.PositiveInfinity;
            for (var i = 0; i < turns.Length; i++)
            {
                if (used[i]) continue;
                var relative = Flat(turns[i].Position) - point;
                var ahead = Vector2.Dot(relative, forward);
                if (ahead > 1e-3f && ahead < nearest && MathF.Abs(Vector2.Dot(relative, right)) <= CornerReach)
                {
                    nearest = ahead;
                    next = i;
                }
            }
            if (finish is { } f)
            {
                var relative = Flat(f) - point;
                var ahead = Vector2.Dot(relative, forward);
                if (ahead > 0f && ahead <= nearest && MathF.Abs(Vector2.Dot(relative, right)) <= CornerReach)
                {
                    FinishProgress = progress + ahead;
                    next = -1;
                }
            }
            if (next < 0)
            {
                _straights.Add(new Straight(point, yaw, progress, float.PositiveInfinity));
                return;
            }
            used[next] = true;
            _straights.Add(new Straight(point, yaw, progress, nearest));
            point += nearest * forward;
            progress += nearest;
            var turn = Mathx.DeltaAngle(0f, -turns[next].LevelTurn);
            _corners.Add(new Corner(progress, turn));
            yaw = Euler.Wrap(yaw + turn);
        }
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
            var along = Vector2.Dot(p - s.Start, Forward(s.Yaw));
            var clamped = Math.Clamp(along, i == 0 ? float.NegativeInfinity : 0f, s.Length);
            var across = Vector2.Dot(p - s.Start, Right(s.Yaw));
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
            var along = Vector2.Dot(p - s.Start, Forward(s.Yaw));
            var across = Vector2.Dot(p - s.Start, Right(s.Yaw));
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

    public static Vector2 Forward(float yaw)
    {
        var r = yaw * Mathx.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public static Vector2 Right(float yaw)
    {
        var r = yaw * Mathx.Deg2Rad;
        return new Vector2(MathF.Cos(r), -MathF.Sin(r));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A corner of the course: its progress, units, and the course's change of heading there, degrees.</summary>
    public readonly record struct Corner(float Progress, float Turn);

    private readonly record struct Straight(Vector2 Start, float Yaw, float StartProgress, float Length);
}
