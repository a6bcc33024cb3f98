using Foamride.Engine;
using Microsoft.Extensions.Logging;

namespace Tarvel;

/// <summary>
/// Starts the social SDK when its object is created (or, when it is already started, reports the app as
/// activated), and stops game time while the SDK's own interface covers the game.
/// </summary>
public sealed class SocialSdkInitializer : Component, ICreateCallback, IDestroyCallback
{
    public void OnCreate()
    {
        var sdk = Host.Social;
        sdk.CoveringInterfaceChanged += OnCoveringInterfaceChanged;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        var host = Host;
        sdk.Initialize(success =>
        {
            if (success) host.Social.ActivateApp();
            else host.Log.LogError("Failed to initialize the social SDK");
        });
    }

    // The SDK outlives the scene: without this, every old scene's component would stay subscribed.
    public void OnDestroyed() => Host.Social.CoveringInterfaceChanged -= OnCoveringInterfaceChanged;

    private void OnCoveringInterfaceChanged(bool covering) => Time.TimeScale = covering ? 0f : 1f;
}
