using Foamride.Desktop.Window;
using Foamride.Engine;

namespace Foamride.Desktop.Tests.Platform;

public class QuitPauseTests
{
    [Theory]
    [InlineData(1f, false, 1f)]   // the ordinary case: paused, then back to full speed
    [InlineData(0.3f, false, 0.3f)] // a slow motion running when the question opened comes back
    [InlineData(1f, true, 0.5f)]  // something else set its own scale meanwhile: it is left alone
    public void TheQuestion_HoldsTheGameAndGivesBackTheScaleItFound(float before, bool changedMeanwhile, float after)
    {
        var time = new GameTime { TimeScale = before };
        var pause = new QuitPause();

        pause.Update(time, asking: true);
        pause.Update(time, asking: true);
        Assert.Equal(0f, time.TimeScale);
        if (changedMeanwhile) time.TimeScale = 0.5f;
        pause.Update(time, asking: false);

        Assert.Equal(after, time.TimeScale);
        Assert.False(pause.Holding);
    }
}
