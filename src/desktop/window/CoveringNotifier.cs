using Foamride.Engine.Platform;

namespace Foamride.Desktop.Window;

/// <summary>
/// Tells the social SDK's desktop stand-in when the window is minimised (its interface "covers" the game)
/// and restored, once per change. Any other SDK is left alone.
/// </summary>
internal sealed class CoveringNotifier
{
    private bool minimised;

    public void Update(ISocialSdk social, bool isMinimised)
    {
        if (isMinimised == minimised) return;
        minimised = isMinimised;
        if (social is not SocialSdkStandIn standIn) return;
        if (isMinimised) standIn.ShowCoveringInterface();
        else standIn.HideCoveringInterface();
    }
}
