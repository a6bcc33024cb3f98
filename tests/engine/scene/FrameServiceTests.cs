/*
 * Checks that a frame service added by another service, in the middle of the pass that advances
 * them, is still advanced exactly once by that same Frame call.
 */
namespace Foamride.Engine.Tests.Scene;

public class FrameServiceTests
{
    private sealed class Counting(Action? onFirstAdvance = null) : IFrameService
    {
        public int Advances;

        public void Advance(GameTime time)
        {
            // The post-increment compares the old value, so the action runs on the first advance
            // only.
            if (Advances++ == 0) onFirstAdvance?.Invoke();
        }

        public void OnSceneUnloading() { }
    }

    [Fact]
    public void ServiceAddedDuringTheServicePass_RunsInThatSamePass()
    {
        var host = TestHost.Create();
        var late = new Counting();
        host.AddFrameService(new Counting(() => host.AddFrameService(late)));

        host.Frame(TestHost.Frame);

        Assert.Equal(1, late.Advances);
    }
}
