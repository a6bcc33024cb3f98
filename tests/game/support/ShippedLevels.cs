using System.Numerics;
using System.Text.RegularExpressions;
using Foamride.Engine;

namespace Foamride.Game.Tests.Support;

/// <summary>The shipped level files, levels/level-NN.json, by number.</summary>
public static partial class ShippedLevels
{
    /// <summary>The numbers of the shipped level files, in play order.</summary>
    public static int[] Numbers =>
        Directory.GetFiles(Path.Combine(TestAssets.Shipped, "levels"), "level-*.json")
            .Select(f => LevelFile().Match(Path.GetFileName(f)))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .Order()
            .ToArray();

    public static TheoryData<int> All => new(Numbers);

    /// <summary>From level 2 on: the levels where fuel must matter.</summary>
    public static TheoryData<int> FromTwo => new(Numbers.Where(n => n >= 2));

    public static string AssetPath(int number) => $"levels/level-{number:00}.json";

    /// <summary>The level's template, as the loader copies it (shared: do not change it).</summary>
    public static SceneObject Template(int number) => GameAssets.Library.LoadTemplate(AssetPath(number));

    /// <summary>
    /// The course line of a level as it lies in the file: from the origin along +Z, turning at every turn
    /// trigger, to the finish; corners left sharp, so progress is the distance along the straights.
    /// </summary>
    public static CourseLine Course(SceneObject level)
    {
        var turns = level.GetComponentsInChildren<MoveRotationChangeComponent>()
            .Select(t => (t.Transform.Position, t.DeltaRotationY)).ToArray();
        var finish = level.GetComponentsInChildren<FinishTriggerComponent>().Single().Transform.Position;
        return CourseLineBuilder.Build(Vector3.Zero, 0f, turns, finish, 0f);
    }

    [GeneratedRegex(@"^level-(\d\d)\.json$")]
    private static partial Regex LevelFile();
}
