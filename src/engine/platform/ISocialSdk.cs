namespace Foamride.Engine.Platform;

/// <summary>The social SDK as the game uses it: start it, report the app as activated, and hear when its own interface covers the game.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK with its own stored settings. <paramref name="onCompleted"/> runs later on the main
    /// thread (never inside this call) with true on success; <see cref="IsInitialized"/> is set before it.
    /// </summary>
    void Initialize(Action<bool>? onCompleted = null);

    /// <summary>Reports the application as activated (opened or brought back).</summary>
    void ActivateApp();

    /// <summary>Raised on the main thread when the SDK's interface starts covering the game (true) and when the game shows again (false).</summary>
    event Action<bool>? CoveringInterfaceChanged;
}
