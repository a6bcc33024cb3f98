using System.Text.Json;
using System.Text.RegularExpressions;
using Foamride.App;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// Two copies of the built game on one data folder at once, both winning and saving at the same moments (the
/// same bot, seed and progress), one of them stopped sooner than the other. Round after round, the copy that
/// holds the folder keeps its progress whole in settings.json, whichever copy ends first; the other says once
/// that its progress stays in memory, and plays on.
/// </summary>
public sealed partial class SecondCopyTests : IDisposable
{
    private const int Rounds = 2;
    private const int MaxRetries = 3;

    /// <summary>
    /// Frames of the two copies' runs: a few seconds each, so that the copies overlap even when a loaded machine
    /// starts one of them a second or two after the other; the longer wins more levels than the shorter.
    /// </summary>
    private const int LongRun = 14_000;
    private const int ShortRun = 6_600;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-two-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>A run's start report: the level text is the won count it read plus 1.</summary>
    [GeneratedRegex(@"Analytics: \{""event"":""started"",""level"":""(\d+)""")]
    private static partial Regex StartReport();

    [Fact]
    public async Task TwoCopiesSavingAtOnce_NeverLoseTheHoldersProgress_AndTheSecondSaysItKeepsProgressInMemory()
    {
        var won = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var context = $"round {round}";
            // The longer run wins one level more than the shorter: if the other copy's saves landed, the file would show it.
            var copies = await Task.WhenAll(Task.Run(() => Play(LongRun)), Task.Run(() => Play(ShortRun)));
            // On a loaded machine one copy may end before the other has started: no second copy then, so play the round again.
            for (var retry = 0; retry < MaxRetries && !copies.Any(SaysSecondCopy); retry++)
            {
                won = SavedWonCount(context);
                copies = await Task.WhenAll(Task.Run(() => Play(LongRun)), Task.Run(() => Play(ShortRun)));
            }

            Assert.All(copies, c => Assert.True(c.ExitCode == 0, $"{context}: exit {c.ExitCode}: {c.Errors}"));
            var second = Assert.Single(copies, SaysSecondCopy);
            var holder = Assert.Single(copies, c => !ReferenceEquals(c, second));
            Assert.Single(Regex.Matches(second.Errors, Regex.Escape(GameLauncher.SecondCopyNotice)));
            Assert.DoesNotContain("   at ", second.Errors);

            // The file holds what the holder saved last: the count its last run read.
            var starts = StartReport().Matches(holder.Errors).Select(m => int.Parse(m.Groups[1].Value)).ToList();
            Assert.Equal(won + 1, starts[0]);
            var saved = SavedWonCount(context);
            Assert.Equal(starts[^1] - 1, saved);
            Assert.True(saved > won, $"{context}: the holder saved no win ({saved} won after {won}); the runs are too short to show anything");
            Assert.Empty(Directory.GetFiles(dataDir, "settings.json*.tmp"));
            won = saved;
        }
    }

    private static bool SaysSecondCopy(GameProcess.Result copy) => copy.Errors.Contains(GameLauncher.SecondCopyNotice, StringComparison.Ordinal);

    private GameProcess.Result Play(int frames) =>
        GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--autoplay", "--seed", "7", "--frames", $"{frames}", "--data-dir", dataDir);

    /// <summary>The won count in settings.json, which must be a whole settings document holding whole progress.</summary>
    private int SavedWonCount(string context)
    {
        var text = File.ReadAllText(Path.Combine(dataDir, "settings.json"));
        Assert.False(string.IsNullOrWhiteSpace(text), $"{context}: settings.json is empty");
        var document = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        using var progress = JsonDocument.Parse(document["saveKey"]);
        return progress.RootElement.GetProperty("LevelsInfo").GetProperty("CompletedLevelsCount").GetInt32();
    }
}
