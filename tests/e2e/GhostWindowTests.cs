using System.Text.Json;
using Raylib_cs;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The ghost in the window: the bot's win of level 3 leaves its best run, and a replay of the level ridden a
/// little to the right shows the see-through ghost beside the chair and the split at the first checkpoint.
/// </summary>
public sealed class GhostWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string work = Directory.CreateTempSubdirectory("foamride-ghost-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [SkippableFact]
    public void AReplay_ShowsTheGhostBesideTheChair_AndTheSplitAtTheCheckpoint()
    {
        Skip.IfNot(GameProcess.CanRunInWindow, "The window tests need xvfb-run.");
        var data = Path.Combine(work, "data");
        StoredSettings.Write(data, new Dictionary<string, string>
        {
            ["saveKey"] = """{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":2,"CurrentLevelNumber":3}}""",
        });
        // Level 3 takes the bot about 47 s: its win and best run are kept within 3,000 frames.
        var won = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--autoplay", "--seed", "1", "--frames", "3000", "--data-dir", data);
        Assert.True(won.ExitCode == 0, won.Errors);
        Assert.True(File.Exists(Path.Combine(data, "ghost-level-03.bin")), "the win left no ghost");

        // A little to the right for the first 40 frames, then straight on: the ghost rides the bot's line beside it.
        var script = Path.Combine(work, "ride.jsonl");
        File.WriteAllLines(script, ["""{"frame":5,"held":true,"x":330,"y":700}""", """{"frame":45,"held":true,"x":270,"y":700}"""]);
        var shot = Path.Combine(work, "ghost.png");
        var dump = Path.Combine(work, "ui.json");
        string[] args = ["--level", "3", "--frames", "330", "--data-dir", data, "--input", script, "--screenshot", shot, "--ui-dump", dump, "--mute"];
        var result = GameProcess.RunInWindow(GameProcess.BuildFolder, Limit, args);
        // Virtual X servers started side by side can pick the same display number; the loser fails to start.
        if (result.ExitCode != 0 && result.Errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) result = GameProcess.RunInWindow(GameProcess.BuildFolder, Limit, args);
        Assert.True(result.ExitCode == 0, result.Errors);

        // The split of the first checkpoint, signed to the hundredth.
        var texts = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("widgets").EnumerateArray()
            .Select(w => w.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "").ToList();
        Assert.Contains(texts, t => t.Length == 5 && t[0] is '+' or '-' && t[2] == '.');
        // Left of the chair, where the road is plain grey, the ghost's pale see-through colours.
        Assert.True(GhostPixels(shot) > 2000, $"only {GhostPixels(shot)} pixels of the ghost beside the chair");
    }

    private static int GhostPixels(string file)
    {
        var image = Raylib.LoadImage(file);
        Assert.True(Raylib.IsImageValid(image), $"{file} is not a readable picture");
        try
        {
            var count = 0;
            for (var y = 470; y < 620; y++)
                for (var x = 150; x < 230; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.B - c.R > 20 && c.R + c.G + c.B > 330) count++;
                }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
