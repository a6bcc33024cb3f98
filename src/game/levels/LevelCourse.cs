namespace Foamride.Game;

/// <summary>A level's course line as its file lays it out, for measuring the level rather than riding it.</summary>
public static class LevelCourse
{
    /// <summary>
    /// From the origin along +Z, turning at every turn trigger, to the finish (a level with no finish, or more
    /// than one, runs on for ever); corners left sharp, so progress is the distance along the straights.
    /// </summary>
    public static CourseLine Of(SceneObject level)
    {
        var turns = level.GetComponentsInChildren<MoveRotationChangeComponent>()
            .Select(t => (t.Transform.Position, t.DeltaRotationY)).ToArray();
        var finishes = level.GetComponentsInChildren<FinishTriggerComponent>();
        Vector3? finish = finishes.Count == 1 ? finishes[0].Transform.Position : null;
        return CourseLineBuilder.Build(Vector3.Zero, 0f, turns, finish, 0f);
    }
}
