using Tarvel;

namespace Foamride.Game;

/// <summary>
/// The shop's system, bound to the shop screen. Only ownership can be asked: there is no currency, price
/// or purchase yet, so nothing adds to the bought list.
/// </summary>
public sealed class ShopSystem : GameSystemWithScreen<ShopUIScreen>, IIniting
{
    private CharactersList? _charactersList;
    private ChairsList? _chairsList;

    /// <summary>The catalogues, authored or injected when offered; nothing shows them yet.</summary>
    public CharactersList? CharactersList => _charactersList;
    public ChairsList? ChairsList => _chairsList;

    public void OnInit()
    {
    }

    /// <summary>Whether the player owns the item: its identifier is in the bought list, compared exactly (case matters).</summary>
    public bool ItemIsBought(ShopItem item) => playerData.BoughtItems.BoughtItemsID.Contains(item.ItemID, StringComparer.Ordinal);
}
