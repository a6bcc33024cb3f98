/*
 * Checks the level number on the game screen against saved progress, and that a fresh game shows
 * it together with the start window.
 */
namespace Foamride.Game.Tests.Flow;

public sealed class GameScreenTests : IDisposable
{
    private readonly RaceRun run = new(scene => scene.FlowSystems(levels: 3));

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(0, 1, "LEVEL 1")]
    [InlineData(1, 2, "LEVEL 2")]
    [InlineData(5, 4, "LEVEL 6")]  // all three won: the number follows the wins, whatever course was picked
    public void LevelNumber_IsTheCountOfWinsPlusOne(int completed, int next, string shown)
    {
        // Only the row with 5 wins and saved level 4 tells the two numbers apart: it must show 6,
        // from 5 + 1, and not 4.
        run.WithProgress(completed, next).Start();

        Assert.Equal(shown, run.Scene.LevelNumberText.Text);
    }

    [Fact]
    public void FreshProgress_ShowsLevel1_OnTheOpenGameScreen()
    {
        run.Start();
        run.RunFrames(2);

        Assert.Equal("LEVEL 1", run.Scene.LevelNumberText.Text);
        Assert.True(run.Scene.LevelNumberText.IsActiveAndEnabled);
        Assert.True(run.Scene.StartWindow.ActiveInHierarchy);
    }
}
