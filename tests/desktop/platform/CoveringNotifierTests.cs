using Foamride.Desktop.Window;
using Foamride.Engine;
using Foamride.Engine.Platform;

namespace Foamride.Desktop.Tests.Platform;

public class CoveringNotifierTests
{
    [Fact]
    public void MinimisingAndRestoring_CoversAndShowsTheGame_OncePerChange()
    {
        var host = TestHost.Create();
        var social = new SocialSdkStandIn(host);
        var changes = new List<bool>();
        social.CoveringInterfaceChanged += changes.Add;
        var notifier = new CoveringNotifier();

        // The first false reports nothing, as the game starts uncovered; the repeated true and the
        // repeated false add nothing either, which leaves three reports.
        foreach (var minimised in new[] { false, true, true, false, false, true })
        {
            notifier.Update(social, minimised);
            host.Frame(TestHost.Frame);
        }

        Assert.Equal([true, false, true], changes);
        Assert.True(social.IsCovering);
    }
}
