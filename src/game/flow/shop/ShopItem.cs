namespace Foamride.Game;

/// <summary>One chair or rider of a shop catalogue.</summary>
public sealed class ShopItem
{
    /// <summary>Stored in the player's bought list once the item is owned.</summary>
    public string ItemID = "";

    /// <summary>
    /// The look the item stands for (a template): parts named like the chair's or the rider's take its colours,
    /// parts of other names are extras put on (<see cref="LookDresser"/>). An empty look is the model as it is.
    /// </summary>
    public SceneObject? Item;

    /// <summary>What the item costs, in coins; an item that costs nothing is owned from the start.</summary>
    [AtLeast(0)]
    public int Price;

    /// <summary>The item's name on its tile.</summary>
    public string Name = "";

    /// <summary>The look's main colour, shown on its tile.</summary>
    public Color Swatch = Color.White;
}
