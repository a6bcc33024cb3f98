/*
 * Runs the built game headless once per shipped level, each time on a new temporary data folder
 * whose settings mark the earlier levels as completed, then checks the exit code, the log and the
 * dumped interface texts.
 */
using System.Globalization;

namespace Foamride.EndToEnd.Tests;

/// <summary>Every shipped level starts from saved progress that points at it, as a returning player meets it.</summary>
public class ShippedLevelTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static TheoryData<int> Levels()
    {
        // Levels are counted, not parsed from their names: 12 matching files give cases 1 to 12,
        // so the numbering must have no gaps.
        var data = new TheoryData<int>();
        var count = Directory.GetFiles(Path.Combine(GameProcess.BuildFolder, "assets", "levels"), "level-*.json").Length;
        for (var n = 1; n <= count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SavedProgressAtLevelN_StartsThatLevel_ShowingItsNumber(int level)
    {
        var folder = Directory.CreateTempSubdirectory("foamride-level-").FullName;
        try
        {
            var dataDir = Path.Combine(folder, "data");
            // Doubled braces stand for literal ones. Level 1 gets a completed count of 0.
            var progress = string.Create(CultureInfo.InvariantCulture,
                $"{{\"BoughtItems\":{{\"BoughtItemsID\":[]}},\"LevelsInfo\":{{\"CompletedLevelsCount\":{level - 1},\"CurrentLevelNumber\":{level}}}}}");
            StoredSettings.Write(dataDir, new Dictionary<string, string> { ["saveKey"] = progress });
            var dump = Path.Combine(folder, "ui.json");

            var result = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", "30", "--data-dir", dataDir, "--ui-dump", dump);

            // Read before the exit code is checked, so a failure can show the log.
            var log = GameProcess.LogText(dataDir);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
            Assert.Contains("State changed to Game!", log, StringComparison.Ordinal);
            Assert.DoesNotContain("fail:", result.Output, StringComparison.Ordinal);
            var texts = RaceRun.Widget.ReadDump(dump).Select(w => w.Text).ToList();
            // Compares whole texts, so "LEVEL 1" is not satisfied by "LEVEL 10".
            Assert.Contains($"LEVEL {level}", texts);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
