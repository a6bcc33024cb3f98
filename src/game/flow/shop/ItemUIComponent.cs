namespace Foamride.Game;

/// <summary>
/// A shop item's tile on the shop screen: a button named by the item's <see cref="ShopItem.ItemID"/>, with the
/// look's colour, its name and what a click does (its price, or that it is owned or ridden).
/// </summary>
public sealed class ItemUIComponent : Component
{
    /// <summary>The item's identifier: the tile shows that item.</summary>
    public string ItemSprite = "";

    /// <summary>Shows the item's name, colour and state on the tile's parts ("Name", "State", "Swatch").</summary>
    public void Show(ShopItem item, string state)
    {
        foreach (var text in SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            if (text.SceneObject.Name == "Name") text.Text = item.Name;
            else if (text.SceneObject.Name == "State") text.Text = state;
        }
        foreach (var image in SceneObject.GetComponentsInChildren<UiImage>(includeInactive: true))
            if (image.SceneObject.Name == "Swatch") image.Color = item.Swatch;
    }
}
