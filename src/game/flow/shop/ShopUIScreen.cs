using Tarvel;

namespace Foamride.Game;

/// <summary>
/// The shop screen. Screens are registered by their game state and every state already has its screen,
/// so the game scene does not place this one: it ships as a template (templates/ui/shop-screen.json) for
/// the shop state a full shop would add, to be placed under the UI root with that state as its type,
/// with <see cref="ShopSystem"/> among that state's systems.
/// </summary>
public sealed class ShopUIScreen : UIScreen
{
    public override void Subscribe()
    {
    }
}
