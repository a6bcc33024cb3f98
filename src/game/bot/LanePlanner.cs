namespace Foamride.Game;

/// <summary>
/// Plans the chair's line over the next few seconds: a grid of planning rows ahead (spaced so that one lane
/// sideways per row is what the chair can steer at its speed) by lanes across the reach of the chair, and
/// the cheapest way through it from the chair's lane, moving at most one lane per row. A row costs what the
/// course grid says is there for a chair in that lane, less the reward of a pick-up when fuel is wanted; each
/// lane changed costs a little, so the line stays still unless something is in the way, and where it ends
/// off the centre costs a little more (it leaves less room either way). Among lines of the same cost the
/// one that moves earliest wins, so the chair turns away from trouble in good time. Nothing is allocated per plan.
/// </summary>
public sealed class LanePlanner
{
    /// <summary>Lane spacing, units; the lanes run from −<see cref="Reach"/> to +<see cref="Reach"/> world x.</summary>
    public const float LaneWidth = 0.25f;

    /// <summary>How far either side of world x = 0 the chair can go (the motion model's clamp), units.</summary>
    public const float Reach = 3.5f;

    public const int Lanes = (int)(2 * Reach / LaneWidth) + 1;

    /// <summary>Planning rows ahead of the chair.</summary>
    public const int Rows = 52;

    /// <summary>Sideways speed (units/s) the plan asks of the chair: under the most it can do, so it keeps up.</summary>
    public const float SideSpeed = 4f;

    /// <summary>Seconds between planning rows: one lane at <see cref="SideSpeed"/>, whatever the forward speed.</summary>
    public const float RowTime = LaneWidth / SideSpeed;

    /// <summary>Forward speeds below this (units/s) plan as this, so a standing chair still looks ahead.</summary>
    public const float MinForwardSpeed = 4f;

    private const float LaneChangeCost = 0.4f;

    /// <summary>What ending the plan at the edge of the course costs (it leaves no room to go round the next thing that way).</summary>
    private const float OffCentreCost = 12f;

    /// <summary>What ending the plan in each lane costs.</summary>
    private static readonly float[] OffCentre = Enumerable.Range(0, Lanes).Select(lane => OffCentreCost * MathF.Pow(LaneX(lane) / Reach, 2)).ToArray();

    private readonly float[] _best = new float[Rows * Lanes];
    private readonly sbyte[] _step = new sbyte[Rows * Lanes];
    private readonly float[] _cost = new float[Rows * Lanes];
    private readonly float[] _line = new float[Rows];
    private readonly float[] _rowProgress = new float[Rows];
    private readonly int[] _columns = new int[Lanes];

    /// <summary>Units of progress between planning rows in the last plan.</summary>
    public float RowSpacing { get; private set; }

    /// <summary>World x of the planned line at each row of the last plan (row 0 is the chair's lane).</summary>
    public ReadOnlySpan<float> Line => _line;

    /// <summary>Progress of each row of the last plan.</summary>
    public ReadOnlySpan<float> RowProgress => _rowProgress;

    /// <summary>The total cost of the last plan's line; at or above <see cref="HazardCosts.Deadly"/> means it meets something hurtful.</summary>
    public float LineCost { get; private set; }

    /// <summary>World x of the last plan's line at <paramref name="progress"/>, between its rows; held flat past either end.</summary>
    public float XAt(float progress)
    {
        if (progress <= _rowProgress[0]) return _line[0];
        for (var r = 1; r < Rows; r++)
        {
            if (progress > _rowProgress[r]) continue;
            var span = _rowProgress[r] - _rowProgress[r - 1];
            var t = span > 0f ? (progress - _rowProgress[r - 1]) / span : 1f;
            return _line[r - 1] + (_line[r] - _line[r - 1]) * t;
        }
        return _line[Rows - 1];
    }

    public static float LaneX(int lane) => -Reach + lane * LaneWidth;

    public static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + Reach) / LaneWidth), 0, Lanes - 1);

    /// <summary>
    /// Plans from the chair at progress <paramref name="progress"/> and world x <paramref name="x"/>, on a course
    /// whose centre line lies at world x <paramref name="centreX"/>, riding at <paramref name="forwardSpeed"/>
    /// units/s. <paramref name="fuelWanted"/> (0..1) scales the pick-ups' reward. The chairs are given by their
    /// progress and offset.
    /// </summary>
    public void Plan(CourseMap map, float progress, float x, float centreX, float forwardSpeed, float fuelWanted,
        ReadOnlySpan<(float Progress, float Offset)> chairs)
    {
        // Rows on a fixed grid along the course (spacings in whole grid cells), so that the next frame's plan
        // reads the course at the same places and does not change for a shift of a fraction of a cell.
        var spacing = MathF.Max(CourseRaster.Cell, MathF.Round(LaneWidth * MathF.Max(forwardSpeed, MinForwardSpeed) / SideSpeed / CourseRaster.Cell) * CourseRaster.Cell);
        RowSpacing = spacing;
        var first = MathF.Floor(progress / spacing) * spacing;
        _rowProgress[0] = progress;
        for (var r = 1; r < Rows; r++) _rowProgress[r] = first + r * spacing;
        FillCosts(map, progress, centreX, spacing, fuelWanted, chairs);

        var start = LaneOf(x);
        var best = _best;
        var cost = _cost;
        var steps = _step;
        Array.Fill(best, float.PositiveInfinity);
        best[start] = cost[start];
        for (var r = 1; r < Rows; r++)
        {
            var row = r * Lanes;
            var previous = row - Lanes;
            var low = start - r < 0 ? 0 : start - r;
            var high = start + r > Lanes - 1 ? Lanes - 1 : start + r;
            for (var lane = low; lane <= high; lane++)
            {
                // Ties keep the lane: read back from the end, the line then makes its moves as early as it can.
                var value = best[previous + lane];
                sbyte step = 0;
                if (lane > 0 && best[previous + lane - 1] + LaneChangeCost < value)
                {
                    value = best[previous + lane - 1] + LaneChangeCost;
                    step = 1;
                }
                if (lane < Lanes - 1 && best[previous + lane + 1] + LaneChangeCost < value)
                {
                    value = best[previous + lane + 1] + LaneChangeCost;
                    step = -1;
                }
                best[row + lane] = value + cost[row + lane];
                steps[row + lane] = step;
            }
        }

        var last = (Rows - 1) * Lanes;
        var end = start;
        for (var lane = 0; lane < Lanes; lane++)
            if (_best[last + lane] < _best[last + end] || (_best[last + lane] == _best[last + end] && Math.Abs(lane - start) < Math.Abs(end - start)))
                end = lane;
        LineCost = _best[last + end];
        for (var r = Rows - 1; r >= 0; r--)
        {
            _line[r] = LaneX(end);
            end -= _step[r * Lanes + end];
        }
    }

    private void FillCosts(CourseMap map, float progress, float centreX, float spacing, float fuelWanted,
        ReadOnlySpan<(float Progress, float Offset)> chairs)
    {
        var raster = map.Raster;
        for (var lane = 0; lane < Lanes; lane++) _columns[lane] = CourseRaster.ColumnOf(LaneX(lane) - centreX);
        for (var r = 0; r < Rows; r++)
        {
            var s = _rowProgress[r];
            raster.Worst(s - spacing * 0.5f, s + spacing * 0.5f, _columns, _cost, r * Lanes);
        }
        // Being off the centre is weighed where the plan ends only: a cost on every row would make the line stay
        // central as long as it could and swerve at the last moment, where it should move early and calmly.
        var end = _cost.AsSpan((Rows - 1) * Lanes, Lanes);
        for (var lane = 0; lane < Lanes; lane++) end[lane] += OffCentre[lane];
        var farthest = _rowProgress[Rows - 1];
        if (fuelWanted > 0f)
        {
            var pickUps = map.PickUps;
            for (var i = 0; i < pickUps.Count; i++)
            {
                var pickUp = pickUps[i];
                if (pickUp.PickUp == null || !pickUp.PickUp.IsActiveAndEnabled) continue;
                if (pickUp.Progress < progress - pickUp.Reach || pickUp.Progress > farthest + pickUp.Reach) continue;
                // Any lane whose chair overlaps the trigger collects it; the middle of it is the surest.
                var reach = pickUp.Reach + HazardCosts.ChairHalfWidth - 0.15f;
                Spread(spacing, pickUp.Progress, pickUp.Reach, pickUp.Offset + centreX, reach, HazardCosts.PickUp * fuelWanted, taper: true);
            }
        }
        foreach (var (chairProgress, chairOffset) in chairs)
        {
            if (chairProgress < progress - 2f || chairProgress > farthest + 2f) continue;
            // A chair ahead moves on at about the same speed: keep off its line for a few units past it.
            Spread(spacing, chairProgress + 1f, 2f, chairOffset + centreX, 1.1f, HazardCosts.Chair);
        }
    }

    /// <summary>
    /// Adds <paramref name="cost"/> to the rows within <paramref name="alongReach"/> of <paramref name="at"/> and the
    /// lanes within <paramref name="acrossReach"/> of <paramref name="x"/>; with <paramref name="taper"/>, falling to
    /// half from the middle lane to the edge of the reach.
    /// </summary>
    private void Spread(float spacing, float at, float alongReach, float x, float acrossReach, float cost, bool taper = false)
    {
        // Rows 1 on lie on the grid from the row before the chair; row 0 is the chair itself.
        var origin = _rowProgress[1] - spacing;
        var r0 = Math.Max(0, (int)MathF.Ceiling((at - alongReach - origin) / spacing));
        var r1 = Math.Min(Rows - 1, (int)MathF.Floor((at + alongReach - origin) / spacing));
        // Even a short thing between two rows lands on the row nearest it.
        if (r0 > r1)
        {
            var nearest = (int)MathF.Round((at - origin) / spacing);
            if (nearest < 0 || nearest >= Rows) return;
            r0 = r1 = nearest;
        }
        var l0 = Math.Max(0, (int)MathF.Ceiling((x - acrossReach + Reach) / LaneWidth));
        var l1 = Math.Min(Lanes - 1, (int)MathF.Floor((x + acrossReach + Reach) / LaneWidth));
        for (var lane = l0; lane <= l1; lane++)
        {
            var share = taper ? 1f - 0.5f * MathF.Abs(LaneX(lane) - x) / acrossReach : 1f;
            for (var r = r0; r <= r1; r++) _cost[r * Lanes + lane] += cost * share;
        }
    }
}
