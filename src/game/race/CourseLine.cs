namespace Foamride.Game;

/// <summary>
/// The centre line of a course in level space, flat (y = 0): straights joined by circular bends. A place on
/// it is a progress (units along the line from its start) and an offset (units to the right of it). Before
/// its start and past its end the line runs on straight, so every progress has a pose. Yaw is in degrees
/// about up; a yaw of 0 heads along +Z and a positive one swings toward +X.
/// </summary>
public sealed class CourseLine
{
    private readonly CoursePiece[] _pieces;

    internal CourseLine(CoursePiece[] pieces, float finishProgress)
    {
        _pieces = pieces;
        FinishProgress = finishProgress;
    }

    /// <summary>Progress of the finish line; infinite on a course without one.</summary>
    public float FinishProgress { get; }

    /// <summary>Straights and bends, in order; the last straight never ends.</summary>
    public int PieceCount => _pieces.Length;

    /// <summary>The point of the centre line at <paramref name="progress"/> and the heading there.</summary>
    public void PoseAt(float progress, out Vector3 point, out float yaw)
    {
        var piece = _pieces[PieceAt(progress)];
        piece.At(progress - piece.StartProgress, out var xz, out yaw);
        point = new Vector3(xz.X, 0f, xz.Y);
    }

    /// <summary>The heading of the line at <paramref name="progress"/>, degrees.</summary>
    public float YawAt(float progress)
    {
        PoseAt(progress, out _, out var yaw);
        return yaw;
    }

    /// <summary>The point at <paramref name="progress"/> moved <paramref name="offset"/> to the right of the line.</summary>
    public Vector3 PointAt(float progress, float offset)
    {
        PoseAt(progress, out var point, out var yaw);
        return point + offset * Right(yaw);
    }

    /// <summary>
    /// The place on the line nearest <paramref name="point"/> (its height ignored), searching the pieces from
    /// one before <paramref name="piece"/> to two after it, and updating <paramref name="piece"/> to the one
    /// found. Searching near the last piece keeps a chair on its own stretch where the course runs back past
    /// itself; pass a negative piece to search the whole line.
    /// </summary>
    public float Project(Vector3 point, ref int piece, out float offset)
    {
        var p = new Vector2(point.X, point.Z);
        int first, last;
        if (piece < 0)
        {
            first = 0;
            last = _pieces.Length - 1;
        }
        else
        {
            first = Math.Max(0, piece - 1);
            last = Math.Min(_pieces.Length - 1, piece + 2);
        }
        var best = float.PositiveInfinity;
        var progress = 0f;
        offset = 0f;
        for (var i = first; i <= last; i++)
        {
            var distance = _pieces[i].Nearest(p, i == 0, out var along, out var across);
            if (!(distance < best)) continue;
            best = distance;
            progress = _pieces[i].StartProgress + along;
            offset = across;
            piece = i;
        }
        return progress;
    }

    /// <summary>Unit direction of travel for a heading.</summary>
    public static Vector3 Forward(float yaw) => Flat(CoursePiece.Forward2(yaw));

    /// <summary>Unit direction to the right of a heading.</summary>
    public static Vector3 Right(float yaw) => Flat(CoursePiece.Right2(yaw));

    private static Vector3 Flat(Vector2 xz) => new(xz.X, 0f, xz.Y);

    /// <summary>The last piece that starts at or before <paramref name="progress"/> (the first one before the start).</summary>
    private int PieceAt(float progress)
    {
        int low = 0, high = _pieces.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (_pieces[mid].StartProgress <= progress) low = mid;
            else high = mid - 1;
        }
        return low;
    }
}

/// <summary>
/// One piece of a <see cref="CourseLine"/>: a straight, or a circular bend of <see cref="Radius"/> turning
/// toward <see cref="Turn"/> (+1 right, −1 left). Positions are (x, z) in level space.
/// </summary>
internal readonly record struct CoursePiece(Vector2 Start, float StartYaw, float Length, float Radius, int Turn, float StartProgress)
{
    public bool IsBend => Turn != 0;

    /// <summary>Centre of a bend's circle.</summary>
    private Vector2 Centre => Start + Turn * Radius * Right2(StartYaw);

    /// <summary>The centre-line point and heading at <paramref name="along"/> units into the piece (extrapolated on a straight).</summary>
    public void At(float along, out Vector2 point, out float yaw)
    {
        if (!IsBend)
        {
            yaw = StartYaw;
            point = Start + along * Forward2(yaw);
            return;
        }
        along = Math.Clamp(along, 0f, Length);
        yaw = StartYaw + Turn * (along / Radius) * Mathx.Rad2Deg;
        point = Centre - Turn * Radius * Right2(yaw);
    }

    /// <summary>
    /// Squared distance from <paramref name="p"/> to the nearest centre-line point of this piece, with that
    /// point's distance into the piece and <paramref name="p"/>'s offset to the right of it. The first piece
    /// reaches back before its start; a straight of infinite length reaches on for ever.
    /// </summary>
    public float Nearest(Vector2 p, bool reachesBack, out float along, out float across)
    {
        if (!IsBend)
        {
            var relative = p - Start;
            along = Vector2.Dot(relative, Forward2(StartYaw));
            if (!reachesBack && along < 0f) along = 0f;
            if (along > Length) along = Length;
        }
        else
        {
            var fromCentre = p - Centre;
            var length = fromCentre.Length();
            if (length < 1e-6f)
            {
                along = Length / 2f;
            }
            else
            {
                // The centre-line point whose right-hand direction points the way p lies from the circle's centre.
                var right = -Turn * fromCentre / length;
                var yaw = MathF.Atan2(-right.Y, right.X) * Mathx.Rad2Deg;
                along = Math.Clamp(Turn * Mathx.DeltaAngle(StartYaw, yaw) * Mathx.Deg2Rad * Radius, 0f, Length);
            }
        }
        At(along, out var point, out var pointYaw);
        across = Vector2.Dot(p - point, Right2(pointYaw));
        return Vector2.DistanceSquared(p, point);
    }

    public static Vector2 Forward2(float yaw)
    {
        var r = yaw * Mathx.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public static Vector2 Right2(float yaw)
    {
        var r = yaw * Mathx.Deg2Rad;
        return new Vector2(MathF.Cos(r), -MathF.Sin(r));
    }
}
