namespace Foamride.Game;

/// <summary>
/// Derives a course's centre line from what every level already holds: the straight the chairs start on,
/// the turn triggers (each a corner where the course heads off by the opposite of the angle the level turns
/// there) and the finish. Corners are taken in the order the line meets them; each is rounded into a
/// circular bend so that a chair beside the centre line follows it without a jump.
/// </summary>
public static class CourseLineBuilder
{
    /// <summary>Turns smaller than this (degrees) leave the line straight.</summary>
    private const float NoTurn = 0.01f;

    /// <summary>A trigger must lie at least this far ahead (units) along the current straight to be its next corner.</summary>
    private const float AheadMargin = 1e-3f;

    /// <summary>
    /// How far across the current straight (units) a trigger may sit and still be its corner. The level turns
    /// about the trigger, so a trigger off the centre line shifts the next straight off it by as much.
    /// </summary>
    public const float CornerReach = 4f;

    /// <summary>
    /// The line that starts at <paramref name="start"/> heading <paramref name="startYaw"/> degrees, turns at
    /// each of <paramref name="turns"/> (a trigger's position and the signed angle the level turns there,
    /// both in the line's space) and ends at <paramref name="finish"/> (none: it runs on for ever). A trigger
    /// that lies behind the line, beside it or past the finish is no corner of it. A corner's bend has
    /// <paramref name="bendRadius"/>, smaller where the straights beside it are too short for it.
    /// </summary>
    public static CourseLine Build(Vector3 start, float startYaw, ReadOnlySpan<(Vector3 Position, float LevelTurn)> turns, Vector3? finish, float bendRadius)
    {
        var corners = OrderCorners(Flat(start), startYaw, turns, finish is { } f ? Flat(f) : null, wrapHeadings: false, out _);
        return Round(Flat(start), startYaw, corners, finish is { } end ? Flat(end) : null, MathF.Max(0f, bendRadius));
    }

    /// <summary>
    /// The corners in the order the line meets them: each the nearest trigger ahead on the current straight
    /// (within <see cref="CornerReach"/> of it), projected onto it, up to the finish where it lies on the
    /// straight before the next corner. <paramref name="finishAhead"/> is how far along the last straight the
    /// finish lies then, NaN when it lies on none. With <paramref name="wrapHeadings"/> each heading after a
    /// corner is kept in [0, 360); without, the turns add up.
    /// </summary>
    internal static List<Corner> OrderCorners(
        Vector2 start, float startYaw, ReadOnlySpan<(Vector3 Position, float LevelTurn)> turns, Vector2? finish, bool wrapHeadings, out float finishAhead)
    {
        var corners = new List<Corner>();
        var used = new bool[turns.Length];
        var point = start;
        var yaw = startYaw;
        finishAhead = float.NaN;
        while (true)
        {
            var forward = CoursePiece.Forward2(yaw);
            var right = CoursePiece.Right2(yaw);
            var next = -1;
            var nearest = float.PositiveInfinity;
            for (var i = 0; i < turns.Length; i++)
            {
                if (used[i]) continue;
                var relative = Flat(turns[i].Position) - point;
                var ahead = Vector2.Dot(relative, forward);
                if (ahead > AheadMargin && ahead < nearest && MathF.Abs(Vector2.Dot(relative, right)) <= CornerReach)
                {
                    nearest = ahead;
                    next = i;
                }
            }
            // The finish comes first: the triggers beyond it belong to no stretch a chair rides.
            if (finish is { } f && IsOnStraight(f - point, forward, right, nearest))
            {
                finishAhead = Vector2.Dot(f - point, forward);
                break;
            }
            if (next < 0) break;
            used[next] = true;
            // The level turns by the trigger's angle so that the next straight heads along +Z again: the course
            // itself heads off the other way.
            var turn = Mathx.DeltaAngle(0f, -turns[next].LevelTurn);
            point += nearest * forward;
            corners.Add(new Corner(point, yaw, turn, nearest));
            yaw = wrapHeadings ? Euler.Wrap(yaw + turn) : yaw + turn;
        }
        return corners;
    }

    /// <summary>Straights between the corners, each corner rounded by a bend that starts and ends on its two straights.</summary>
    private static CourseLine Round(Vector2 start, float startYaw, List<Corner> corners, Vector2? finish, float bendRadius)
    {
        var pieces = new List<CoursePiece>();
        var point = start;
        var yaw = startYaw;
        var progress = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            var corner = corners[i];
            var half = MathF.Abs(corner.Turn) * 0.5f * Mathx.Deg2Rad;
            var tangent = 0f;
            if (MathF.Abs(corner.Turn) >= NoTurn)
            {
                // The bend may use the straight before it up to its middle (all of it for the first, which runs
                // back for ever), and the straight after it likewise.
                var before = i == 0 ? corner.Approach : corner.Approach / 2f;
                var after = i == corners.Count - 1 ? float.PositiveInfinity : corners[i + 1].Approach / 2f;
                tangent = MathF.Min(bendRadius * MathF.Tan(half), MathF.Min(before, after));
            }
            var bendStart = corner.Point - tangent * CoursePiece.Forward2(corner.Yaw);
            var straight = Vector2.Distance(point, bendStart);
            pieces.Add(new CoursePiece(point, yaw, straight, 0f, 0, progress));
            progress += straight;
            if (tangent > 0f)
            {
                var radius = tangent / MathF.Tan(half);
                var bend = new CoursePiece(bendStart, corner.Yaw, radius * half * 2f, radius, MathF.Sign(corner.Turn), progress);
                pieces.Add(bend);
                progress += bend.Length;
                bend.At(bend.Length, out point, out _);
            }
            else
            {
                point = corner.Point;
            }
            yaw = corner.Yaw + corner.Turn;
        }
        pieces.Add(new CoursePiece(point, yaw, float.PositiveInfinity, 0f, 0, progress));
        var finishProgress = finish is { } f ? progress + Vector2.Dot(f - point, CoursePiece.Forward2(yaw)) : float.PositiveInfinity;
        return new CourseLine(pieces.ToArray(), finishProgress);
    }

    /// <summary>True when a point at <paramref name="relative"/> to the straight's start lies on it, no farther than <paramref name="before"/>.</summary>
    private static bool IsOnStraight(Vector2 relative, Vector2 forward, Vector2 right, float before)
    {
        var ahead = Vector2.Dot(relative, forward);
        return ahead > 0f && ahead <= before && MathF.Abs(Vector2.Dot(relative, right)) <= CornerReach;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A corner of the unrounded line: where it is, the heading into it, the signed turn and the straight's length up to it.</summary>
    internal readonly record struct Corner(Vector2 Point, float Yaw, float Turn, float Approach);
}
