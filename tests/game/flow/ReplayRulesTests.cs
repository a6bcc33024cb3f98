/*
 * Pins ReplayRules.Refusal against a list of eight levels: null means the level may be ridden, and
 * otherwise the result is a one-line message.
 */
namespace Foamride.Game.Tests.Flow;

/// <summary>Which levels a replay may ride: the won ones and the next, every one once all are won.</summary>
public class ReplayRulesTests
{
    /// <summary>
    /// With 11 won and 9 as the next number, level 5 is open but level 9 is refused, being past the
    /// list of 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 1, 2, false)]
    [InlineData(2, 3, 1, true)]
    [InlineData(2, 3, 3, true)]
    [InlineData(2, 3, 4, false)]
    [InlineData(8, 9, 8, true)]
    [InlineData(11, 9, 5, true)]
    [InlineData(3, 4, 0, false)]
    [InlineData(3, 4, -1, false)]
    [InlineData(11, 9, 9, false)]
    public void Refusal_FollowsTheProgress_AndTheList(int won, int next, int level, bool open)
    {
        var progress = new LevelsInfo { CompletedLevelsCount = won, CurrentLevelNumber = next };
        var refusal = ReplayRules.Refusal(level, progress, levelsCount: 8);

        Assert.Equal(open, refusal is null);
        if (!open)
        {
            Assert.StartsWith($"--level {level}:", refusal);
            Assert.DoesNotContain("\n", refusal!, StringComparison.Ordinal);
        }
    }
}
