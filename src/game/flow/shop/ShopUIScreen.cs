namespace Foamride.Game;

/// <summary>
/// The shop screen, registered under <see cref="EGamestate.Shop"/>: the shop system opens it over the screen
/// of the state the game is in and closes it again. A tile per catalogue item, the coins, a line for what a
/// click did, and the close button.
/// </summary>
public sealed class ShopUIScreen : OverlayUIScreen
{
    [Required] private UiText _coinsText = null!;
    [Required] private UiButton _closeShopButton = null!;

    public override UiButton CloseButton => _closeShopButton;

    /// <summary>The item tiles, authored in the screen.</summary>
    public IReadOnlyList<ItemUIComponent> Tiles => SceneObject.GetComponentsInChildren<ItemUIComponent>(includeInactive: true);

    public override void Subscribe()
    {
    }

    public void ShowCoins(int coins) => _coinsText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "COINS {0}", coins);
}
