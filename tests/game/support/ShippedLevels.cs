using System.Text.RegularExpressions;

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

    /// <summary>The course line of a level as it lies in the file: from the origin along +Z, corners left sharp.</summary>
    public static CourseLine Course(SceneObject level) => LevelCourse.Of(level);

    /// <summary>The level check of a shipped level, with the shipped game's fuel rules.</summary>
    public static LevelCheck Check(int number) => new(Template(number), Fuel);

    /// <summary>The shipped game's fuel rules, read from its scene.</summary>
    public static FuelRules Fuel => ShippedFuel.Value;

    private static readonly Lazy<FuelRules> ShippedFuel = new(() => FuelRules.Of(GameAssets.Library.ReadObjects("scenes/game.scene.json")));

    [GeneratedRegex(@"^level-(\d\d)\.json$")]
    private static partial Regex LevelFile();
}
