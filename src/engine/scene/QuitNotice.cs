namespace Foamride.Engine;

/// <summary>
/// Runs when the player closes the game (the window's close button or a confirmed quit), before the host
/// stops for good. Not run when a run simply ends after a set number of frames.
/// </summary>
public interface IQuitCallback { void OnQuit(); }

public static class QuitNotice
{
    /// <summary>Tells every active component that wants to know that the player is closing the game.</summary>
    public static void NotifyQuit(this Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var component in host.Scene.FindAll<IQuitCallback>()) component.OnQuit();
    }
}
