/*
 * Calls LevelFileSource's two static helpers directly, with no game running, one table of cases to
 * each.
 */
namespace Foamride.Game.Tests.Levels;

/// <summary>A level file played alone: the number it is shown by, and its error line broken to fit the screen.</summary>
public class LevelFileSourceTests
{
    /// <summary>
    /// A zero in the file's name ends the search at 1, not at the root's 2, while level-07.json.bak
    /// is no match and leaves the choice to the root.
    /// </summary>
    [Theory]
    [InlineData("/tmp/level-07.json", "Level 2", 7)]
    [InlineData("levels/level-00.json", "Level 2", 1)]
    [InlineData("/home/me/my-course.json", "Level 12", 12)]
    [InlineData("/home/me/level-7.json", "Level 3", 7)]
    [InlineData("/home/me/level-07.json.bak", "Level 3", 3)]
    [InlineData("/home/me/draft.json", "Level", 1)]
    [InlineData("/home/me/draft.json", "Level 0", 1)]
    [InlineData("/home/me/draft.json", "Bonus level 4", 1)]
    public void TheNumber_ComesFromTheFilesName_ElseFromItsRoot_ElseIsOne(string path, string root, int number) =>
        Assert.Equal(number, LevelFileSource.NumberOf(path, new SceneObject(root)));

    /// <summary>
    /// In the last case ath.json: fills nine of ten places, so a space and x would not fit and x
    /// moves down.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("a b c d e f", 3, "a b\nc d\ne f")]
    [InlineData("levels/a-very-long-path.json: x", 10, "levels/a-v\nery-long-p\nath.json:\nx")]
    public void TheErrorLine_IsBrokenAtSpaces_OrWhereAWordIsTooLong(string text, int width, string wrapped)
    {
        Assert.Equal(wrapped, LevelFileSource.Wrap(text, width));
        // The lower bound of 1 also rules out blank lines.
        Assert.All(LevelFileSource.Wrap(text, width).Split('\n'), line => Assert.InRange(line.Length, 1, width));
    }
}
