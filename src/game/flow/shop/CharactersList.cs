namespace Foamride.Game;

/// <summary>The shop's catalogue of characters, authored as an asset.</summary>
public sealed class CharactersList : Asset
{
    private List<ShopItem> _itemList = new();

    public IEnumerable<ShopItem> ItemList => _itemList;
}
