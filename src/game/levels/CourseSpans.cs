namespace Foamride.Game;

/// <summary>One course piece placed on the course line: where along it the piece begins and ends, how far across it reaches, and its middle.</summary>
public readonly record struct CourseSpan(CourseThing Thing, float Near, float Far, float Left, float Right, (float Progress, float Offset) Centre);

/// <summary>
/// A level's pieces placed on its course line (progress along the centre line, offset across it), as the
/// level file lays them out: what the level check and the level tests measure fairness on.
/// </summary>
public sealed class CourseSpans
{
    private readonly CourseLine _course;
    private readonly float[] _corners;

    public CourseSpans(SceneObject level)
    {
        _course = LevelCourse.Of(level);
        Finish = _course.FinishProgress;
        _corners = level.GetComponentsInChildren<MoveRotationChangeComponent>().Select(t => ProgressOf(t.Transform.Position)).Order().ToArray();
        Spans = CourseSurvey.Things(level).Where(t => t.Kind != CourseThingKind.Chair).Select(Span).ToArray();
    }

    /// <summary>Progress of the finish; infinite on a level without one.</summary>
    public float Finish { get; }

    public CourseLine Course => _course;

    /// <summary>Every piece but the chairs.</summary>
    public CourseSpan[] Spans { get; }

    /// <summary>Progress of the turn triggers, in order.</summary>
    public IReadOnlyList<float> Corners => _corners;

    public float ProgressOf(Vector3 point)
    {
        var piece = -1;
        return _course.Project(point, ref piece, out _);
    }

    /// <summary>The last corner at or before <paramref name="progress"/>; the start (0) when there is none.</summary>
    public float CornerBefore(float progress) => _corners.Where(c => c <= progress).DefaultIfEmpty(0f).Max();

    /// <summary>The first corner after <paramref name="progress"/>; infinity when there is none.</summary>
    public float CornerAfter(float progress) => _corners.Where(c => c > progress).DefaultIfEmpty(float.PositiveInfinity).Min();

    private CourseSpan Span(CourseThing thing)
    {
        var places = thing.Outline.Select(Place).ToArray();
        return new CourseSpan(thing, places.Min(p => p.Progress), places.Max(p => p.Progress),
            places.Min(p => p.Offset), places.Max(p => p.Offset), Place(thing.Outline.Aggregate((a, b) => a + b) / thing.Outline.Length));
    }

    private (float Progress, float Offset) Place(Vector2 ground)
    {
        var piece = -1;
        var progress = _course.Project(new Vector3(ground.X, 0f, ground.Y), ref piece, out var offset);
        return (progress, offset);
    }
}
