using System.CommandLine;
using Foamride.Engine.Data;
using Foamride.Game;

namespace Foamride.App;

/// <summary><c>check-level FILE...</c>: loads each level file, prints its measures and exits 1 when any breaks a rule or does not load.</summary>
public static class LevelChecker
{
    public const int Broken = 1;

    /// <summary>The scene whose systems set the fuel rules a level is measured with.</summary>
    private const string GameScene = "scenes/game.scene.json";

    public static Command Command()
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files, from anywhere; their templates come from assets/.", Arity = ArgumentArity.OneOrMore };
        var command = new Command("check-level", "Measure level files (length, fuel, hazards in view, clear line, checkpoints, pick-ups) and name each rule they break.") { files };
        command.SetAction(result => Run(result.GetValue(files) ?? [], Console.Out, Console.Error));
        return command;
    }

    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter errors)
    {
        var assets = GameLauncher.OpenAssets();
        FuelRules fuel;
        try
        {
            fuel = FuelRules.Of(assets.ReadObjects(GameScene));
        }
        catch (SceneDataException e)
        {
            errors.WriteLine($"Cannot load game data: {e.Message}");
            return Broken;
        }
        var exitCode = 0;
        foreach (var file in files)
        {
            try
            {
                var check = new LevelCheck(assets.ReadTemplateFile(file), fuel);
                foreach (var line in LevelReport.Lines(file, check)) output.WriteLine(line);
                if (check.Problems.Count > 0) exitCode = Broken;
            }
            catch (Exception e) when (e is SceneDataException or InvalidOperationException)
            {
                // A level that does not load, or a course piece without the collider a chair meets it by.
                output.WriteLine($"{file}: cannot load: {e.Message}");
                exitCode = Broken;
            }
        }
        return exitCode;
    }
}
