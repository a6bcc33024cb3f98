using Foamride.Engine;

namespace Foamride.Game;

/// <summary>One chair or character of a shop catalogue.</summary>
public sealed class ShopItem
{
    /// <summary>Stored in the player's bought list once the item is owned.</summary>
    public string ItemID = "";

    /// <summary>The chair or character the item stands for (a template).</summary>
    public SceneObject? Item;
}
