using System.Globalization;
using System.Text.Json;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// Where a level's course stands, as the file lays it out in level space: the course line sampled along its
/// length, the turn triggers, the checkpoints, the finish, and the ground outline of every hazard, prop,
/// pick-up and speed lane, each by its object's path. The start pieces (lights, chairs) are left out: they
/// are tuned on their own. Kept as JSON beside the tests, so a rewrite of a level file can be held to it.
/// </summary>
public static class LevelLayout
{
    /// <summary>Spacing of the course line's samples, units of progress.</summary>
    private const float SampleStep = 5f;

    /// <summary>Setting this variable to 1 makes the layout test record the levels' layout as they are now.</summary>
    public const string RecordVariable = "FOAMRIDE_RECORD_LEVEL_LAYOUT";

    /// <summary>Named points (x, y, z), in level space; outlines hold several per name.</summary>
    public static SortedDictionary<string, float[][]> Of(SceneObject level)
    {
        var points = new SortedDictionary<string, float[][]>(StringComparer.Ordinal);
        var course = ShippedLevels.Course(level);
        points["course/finish"] = [[course.FinishProgress]];
        var samples = new List<float[]>();
        // Short of the finish by half a step, so a finish a hair nearer or farther keeps the same samples.
        for (var s = 0f; s < course.FinishProgress - SampleStep / 2f; s += SampleStep)
        {
            course.PoseAt(s, out var point, out var yaw);
            samples.Add([point.X, point.Z, yaw]);
        }
        points["course/line"] = samples.ToArray();
        foreach (var turn in level.GetComponentsInChildren<MoveRotationChangeComponent>()) points[$"turn/{PathOf(turn.SceneObject)}"] = [Xyz(turn.Transform.Position)];
        foreach (var checkpoint in level.GetComponentsInChildren<CheckPointComponent>()) points[$"checkpoint/{PathOf(checkpoint.SceneObject)}"] = [Xyz(checkpoint.Transform.Position)];
        foreach (var finish in level.GetComponentsInChildren<FinishTriggerComponent>()) points[$"finish/{PathOf(finish.SceneObject)}"] = [Xyz(finish.Transform.Position)];
        foreach (var thing in CourseSurvey.Things(level).Where(t => t.Kind != CourseThingKind.Chair))
            points[$"{thing.Kind}/{PathOf(thing.Source)}"] = thing.Outline.Select(p => new[] { p.X, p.Y }).ToArray();
        return points;
    }

    /// <summary>The recorded layout of level <paramref name="number"/>, from the copy beside the tests.</summary>
    public static SortedDictionary<string, float[][]> Recorded(int number) =>
        JsonSerializer.Deserialize<SortedDictionary<string, float[][]>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, FileOf(number))))!;

    /// <summary>Writes the layout of level <paramref name="number"/> into the repository's tests (where the test project copies it from) and beside them.</summary>
    public static void Record(int number, SortedDictionary<string, float[][]> layout)
    {
        var text = JsonSerializer.Serialize(layout, new JsonSerializerOptions { WriteIndented = true }) + "\n";
        foreach (var folder in new[] { Path.Combine(Repository(), "tests", "game"), AppContext.BaseDirectory })
        {
            var file = Path.Combine(folder, FileOf(number));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    /// <summary>The repository's top folder, found by walking up from the test assembly to the solution file.</summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Foamride.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Foamride.slnx above " + AppContext.BaseDirectory);
    }

    private static string FileOf(int number) => Path.Combine("levels", "layout", string.Format(CultureInfo.InvariantCulture, "level-{0:00}.json", number));

    private static float[] Xyz(Vector3 v) => [v.X, v.Y, v.Z];

    private static string PathOf(SceneObject obj) => obj.Transform.Parent is { } parent ? $"{PathOf(parent.SceneObject)}/{obj.Name}" : obj.Name;
}
