using Foamride.Engine.Platform;

namespace Foamride.Engine.Tests.Platform;

public class SocialSdkStandInTests
{
    /// <summary>Runs frames until <paramref name="done"/> holds, for at most five seconds of wall time.</summary>
    private static void RunUntil(Host host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Frame(TestHost.Frame);
            // Gives work on other threads time to progress between frames; the condition is tested
            // again first so that no sleep follows success.
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void Initialize_CompletesLaterOnTheMainThread_ThenActivationIsReported()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("social.json"), """{"appId":"ride-123"}""");
        var host = TestHost.Create();
        var sdk = SocialSdkStandIn.InDataFolder(host, folder.Path);
        bool? result = null;
        // No managed thread has the id -1, so the comparison below can hold only if the handler
        // has run.
        var thread = -1;

        sdk.Initialize(ok =>
        {
            result = ok;
            thread = Environment.CurrentManagedThreadId;
        });
        // No frame has run yet, so a handler called from within Initialize would fail here.
        Assert.Null(result);
        RunUntil(host, () => result is not null);

        Assert.True(result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(sdk.IsInitialized);
        Assert.Equal("ride-123", sdk.AppId);

        var again = false;
        // A repeated Initialize must call its handler with true as well, again after a frame.
        sdk.Initialize(ok => again = ok);
        RunUntil(host, () => again);
        sdk.ActivateApp();
        Assert.Equal(1, sdk.ActivationCount);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"appId":""}""")]
    [InlineData("a named pipe")]   // would block the read for ever
    [InlineData("a link to /dev/zero")] // would fill memory
    [InlineData("a huge app id")]
    public void Initialize_WithUnusableSettings_ReportsFailure(string settings)
    {
        using var folder = new TempFolder();
        var path = folder.File("social.json");
        switch (settings)
        {
            case "a named pipe": RegularFileTests.MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The app id alone has MaxSettingsBytes characters and the JSON around it adds 12, so
            // the file is just over the limit. The JSON is valid, which leaves size as the reason
            // for failure.
            case "a huge app id": File.WriteAllText(path, "{\"appId\":\"" + new string('x', (int)SocialSdkStandIn.MaxSettingsBytes) + "\"}"); break;
            default: File.WriteAllText(path, settings); break;
        }
        var host = TestHost.Create();
        var sdk = SocialSdkStandIn.InDataFolder(host, folder.Path);
        bool? result = null;

        sdk.Initialize(ok => result = ok);
        RunUntil(host, () => result is not null);

        Assert.False(result);
        Assert.False(sdk.IsInitialized);
        // After a failed start the call is ignored: it neither throws nor counts.
        sdk.ActivateApp();
        Assert.Equal(0, sdk.ActivationCount);
    }

    [Fact]
    public void CoveringInterface_ReachesHandlersInTheNextFrame_OncePerChange()
    {
        var host = TestHost.Create();
        var sdk = new SocialSdkStandIn(host);
        var changes = new List<bool>();
        // What the game's component does with it.
        sdk.CoveringInterfaceChanged += covering =>
        {
            changes.Add(covering);
            host.Time.TimeScale = covering ? 0f : 1f;
        };

        sdk.ShowCoveringInterface();
        // The second call changes nothing, so the handler must see a single true.
        sdk.ShowCoveringInterface();
        Assert.Empty(changes);
        host.Frame(TestHost.Frame);
        Assert.Equal(0f, host.Time.TimeScale);

        sdk.HideCoveringInterface();
        // The time scale is 0 at this point, so the event has to arrive even while game time
        // stands still; otherwise the handler could not set it back to 1.
        host.Frame(TestHost.Frame);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal([true, false], changes);
    }
}
