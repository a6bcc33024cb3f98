using Foamride.Engine;

namespace Foamride.Game;

/// <summary>A shop item's tile on the shop screen: holds the item's picture for a future catalogue view.</summary>
public sealed class ItemUIComponent : Component
{
    /// <summary>Name of the item's sprite.</summary>
    public string ItemSprite = "";
}
