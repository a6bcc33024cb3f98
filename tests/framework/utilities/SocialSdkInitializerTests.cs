using Foamride.Engine;
using Foamride.Engine.Platform;
using Tarvel;

namespace Foamride.Framework.Tests.Utilities;

public class SocialSdkInitializerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-social-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static SceneContent WithInitializer()
    {
        var obj = new SceneObject("Social");
        obj.AddComponent<SocialSdkInitializer>();
        return new SceneContent("social", [obj]);
    }

    /// <summary>
    /// Gives up silently after 500 rounds, at least about a second of sleeping, so a result that
    /// never comes shows up as a failed assertion in the caller and not as a hang.
    /// </summary>
    private static void RunUntil(FrameworkHost host, Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            Thread.Sleep(2); // the stand-in reads its settings off the main thread
            host.RunFrames(1);
        }
    }

    [Fact]
    public void FirstScene_InitialisesAndReportsTheActivation_LaterScenesOnlyReportIt()
    {
        var host = new FrameworkHost(null, WithInitializer);
        var sdk = SocialSdkStandIn.InDataFolder(host.Host, folder);
        host.Host.Social = sdk;

        host.Start();
        RunUntil(host, () => sdk.ActivationCount > 0);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.ActivationCount);

        // The reload creates a second initializer. The SDK is already up, so one frame is enough
        // and the count goes from 1 to 2.
        host.Host.LoadScene(0);
        host.RunFrames(1);
        Assert.Equal(2, sdk.ActivationCount);
    }

    [Fact]
    public void FailedInitialisation_IsLogged()
    {
        // Broken JSON must be in the folder before Start, since the initialisation reads it.
        File.WriteAllText(Path.Combine(folder, SocialSdkStandIn.SettingsFileName), "{ not json");
        var host = new FrameworkHost(null, WithInitializer);
        var sdk = SocialSdkStandIn.InDataFolder(host.Host, folder);
        host.Host.Social = sdk;

        host.Start();
        RunUntil(host, () => host.Log.Errors.Any());

        Assert.Equal("Failed to initialize the social SDK", host.Log.Errors.Single());
        Assert.Equal(0, sdk.ActivationCount);
    }

    [Fact]
    public void CoveringInterface_StopsGameTime_UntilTheGameShowsAgain_AndOldScenesNoLongerListen()
    {
        var host = new FrameworkHost(null, WithInitializer);
        var sdk = SocialSdkStandIn.InDataFolder(host.Host, folder);
        host.Host.Social = sdk;
        host.Start();

        sdk.ShowCoveringInterface();
        host.RunFrames(1);
        Assert.Equal(0f, host.Host.Time.TimeScale);
        sdk.HideCoveringInterface();
        host.RunFrames(1);
        Assert.Equal(1f, host.Host.Time.TimeScale);

        host.Host.LoadScene(0);
        host.RunFrames(1);
        // An event without custom accessors keeps its handlers in a private field of the same
        // name. Renaming the event or giving it accessors makes GetField return null, and this
        // line then throws.
        var handlers = typeof(SocialSdkStandIn).GetField("CoveringInterfaceChanged", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(sdk) as Delegate;
        // Two scenes have subscribed by now, so a single handler means the first one let go.
        Assert.Single(handlers!.GetInvocationList());
    }
}
