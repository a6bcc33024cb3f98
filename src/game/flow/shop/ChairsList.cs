namespace Foamride.Game;

/// <summary>The shop's catalogue of chairs, authored as an asset.</summary>
public sealed class ChairsList : Asset
{
    private List<ShopItem> _itemList = new();

    public IEnumerable<ShopItem> ItemList => _itemList;
}
