namespace Foamride.Game;

/// <summary>
/// What the course holds, on a grid over its progress (along the centre line) and offset (across it):
/// for each cell the worst of the hazards that reach it, already widened by the chair's size, so that a
/// chair centred in a cell touches what the cell says. Built once per level; the arrays are kept and reused
/// by the next level.
/// </summary>
public sealed class CourseRaster
{
    /// <summary>Cell size along and across the course, units.</summary>
    public const float Cell = 0.25f;

    /// <summary>Offsets the grid covers on either side of the centre line, units.</summary>
    public const float HalfWidth = 8f;

    public const int Columns = (int)(2 * HalfWidth / Cell);

    private float[] _cost = [];
    private int _rows;
    private float _startProgress;

    /// <summary>Progress of the first row, units.</summary>
    public float StartProgress => _startProgress;
    public int Rows => _rows;

    /// <summary>Empties the grid and sizes it for progress from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Reset(float from, float to)
    {
        _startProgress = from;
        _rows = Math.Max(1, (int)MathF.Ceiling((to - from) / Cell) + 1);
        var cells = _rows * Columns;
        if (_cost.Length < cells) _cost = new float[cells];
        else Array.Clear(_cost, 0, cells);
    }

    /// <summary>
    /// Marks the cell of a hazard's point with <paramref name="cost"/>, and every cell within
    /// <paramref name="alongReach"/> and <paramref name="acrossReach"/> of it; a cell keeps the worst cost.
    /// </summary>
    public void Mark(float progress, float offset, float cost, float alongReach, float acrossReach)
    {
        var row0 = RowOf(progress - alongReach);
        var row1 = RowOf(progress + alongReach);
        var column0 = ColumnOf(offset - acrossReach);
        var column1 = ColumnOf(offset + acrossReach);
        if (row1 < 0 || row0 >= _rows || column1 < 0 || column0 >= Columns) return;
        row0 = Math.Max(row0, 0);
        row1 = Math.Min(row1, _rows - 1);
        column0 = Math.Max(column0, 0);
        column1 = Math.Min(column1, Columns - 1);
        for (var r = row0; r <= row1; r++)
        {
            var line = r * Columns;
            for (var c = column0; c <= column1; c++)
                if (_cost[line + c] < cost) _cost[line + c] = cost;
        }
    }

    /// <summary>
    /// For each lane, given by its grid column in <paramref name="columns"/> (outside the grid: nothing there),
    /// the worst cost a chair centred in it meets from progress <paramref name="from"/> to <paramref name="to"/>,
    /// written to <paramref name="worst"/> from <paramref name="start"/> on. Plain array loops: this runs for
    /// every planning row, and stays quick in an unoptimised build too.
    /// </summary>
    public void Worst(float from, float to, int[] columns, float[] worst, int start)
    {
        var row0 = Math.Max(RowOf(from), 0);
        var row1 = Math.Min(RowOf(to), _rows - 1);
        var cost = _cost;
        for (var i = 0; i < columns.Length; i++)
        {
            var column = columns[i];
            var value = 0f;
            if (column >= 0 && column < Columns)
            {
                for (var index = row0 * Columns + column; index <= row1 * Columns + column; index += Columns)
                    if (cost[index] > value) value = cost[index];
            }
            worst[start + i] = value;
        }
    }

    /// <summary>The grid column of an offset, units to the right of the centre line; outside [0, <see cref="Columns"/>) off the grid.</summary>
    public static int ColumnOf(float offset) => (int)MathF.Floor((offset + HalfWidth) / Cell);

    private int RowOf(float progress) => (int)MathF.Floor((progress - _startProgress) / Cell + 0.5f);
}
