using Foamride.Desktop.Window;
using Foamride.Engine;

namespace Foamride.Desktop.Tests.Platform;

public class MenuPauseTests
{
    [Theory]
    [InlineData(1f, null, 1f)]   // the ordinary case: paused, then back to full speed
    [InlineData(0.3f, null, 0.3f)] // a slow motion running when the menu opened comes back
    [InlineData(1f, 0.5f, 0.5f)]  // something else set its own scale as the menu closed: it is left alone
    [InlineData(1f, 0f, 1f)]     // the game was covered meanwhile (0): the scale found is given back
    public void TheMenu_HoldsTheGameAndGivesBackTheScaleItFound(float before, float? changedMeanwhile, float after)
    {
        var time = new GameTime { TimeScale = before };
        var pause = new MenuPause();

        pause.Update(time, open: true);
        pause.Update(time, open: true);
        Assert.Equal(0f, time.TimeScale);
        if (changedMeanwhile is { } meanwhile) time.TimeScale = meanwhile;
        pause.Update(time, open: false);

        Assert.Equal(after, time.TimeScale);
        Assert.False(pause.Holding);
    }

    [Fact]
    public void AScaleTheGameSetsWhileTheMenuIsOpen_IsHeldAtZero_AndGivenBackAtTheClose()
    {
        // A slow motion's routine writes its scale every frame, and its last write (1) comes while the menu is open.
        var time = new GameTime { TimeScale = 0.4f };
        var pause = new MenuPause();
        pause.Update(time, open: true);
        time.TimeScale = 0.7f;
        pause.Update(time, open: true);
        Assert.Equal(0f, time.TimeScale);
        time.TimeScale = 1f;
        pause.Update(time, open: true);
        Assert.Equal(0f, time.TimeScale);

        pause.Update(time, open: false);
        Assert.Equal(1f, time.TimeScale);
    }
}
