/*
 * Checks the shop: which items count as bought, how its screen follows the game state, and whether
 * the shipped screen template matches the catalogues. StartShop injects the two shipped lists into
 * a test scene, adds the shop system and screen, and starts it. Ownership comes from the
 * identifiers in PlayerData, which reach a later scene through the settings store when both are
 * given the same one.
 */
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Game.Tests.Support;
using Tarvel;

namespace Foamride.Game.Tests.Flow;

public class ShopTests
{
    /// <summary>
    /// Static, so both lists are loaded once and shared by the tests here; changing an item in one
    /// test would show in the others.
    /// </summary>
    private static readonly ChairsList Chairs = GameAssets.Library.LoadAsset<ChairsList>("config/shop/chairs.json");
    private static readonly CharactersList Characters = GameAssets.Library.LoadAsset<CharactersList>("config/shop/characters.json");

    /// <summary>A scene whose Game state holds the shop system, its screen registered under a state that has no other screen.</summary>
    private static (GameTestScene Scene, ShopSystem Shop, ShopUIScreen Screen) StartShop(ISettingsStore? store = null)
    {
        var scene = new GameTestScene(store) { AdditionalInjections = [Chairs, Characters] };
        scene.State(EGamestate.Game);
        var shop = scene.System<ShopSystem>(EGamestate.Game);
        var screen = scene.Screen<ShopUIScreen>(EGamestate.Victory);
        scene.Start();
        return (scene, shop, screen);
    }

    [Fact]
    public void WithFreshProgress_NoItemIsBought()
    {
        var (_, shop, _) = StartShop();

        Assert.Same(Chairs, shop.ChairsList);
        Assert.Same(Characters, shop.CharactersList);
        var items = Chairs.ItemList.Concat(Characters.ItemList).ToList();
        // Assert.All passes on an empty collection, so without this check empty catalogues would
        // go unnoticed.
        Assert.NotEmpty(items);
        Assert.All(items, item => Assert.False(shop.ItemIsBought(item)));
    }

    [Fact]
    public void AnIdentifierSavedByHand_MakesExactlyThatItemBought_InTheNextRunToo()
    {
        var store = new MemorySettingsStore();
        var (first, _, _) = StartShop(store);
        first.Shared<PlayerData>().BoughtItems.BoughtItemsID.Add("chair-office");
        // Saving must come before the second StartShop, which can learn of the added identifier
        // only through the shared store.
        Bootstrap.SaveGame();

        var (_, shop, _) = StartShop(store);

        // A newly made item with the same ItemID counts as bought, so the match is by identifier
        // and not by instance.
        Assert.True(shop.ItemIsBought(new ShopItem { ItemID = "chair-office" }));
        Assert.True(shop.ItemIsBought(Chairs.ItemList.Single(i => i.ItemID == "chair-office")));
        Assert.False(shop.ItemIsBought(new ShopItem { ItemID = "Chair-Office" })); // case counts
        Assert.False(shop.ItemIsBought(new ShopItem { ItemID = "chair-office " }));
        Assert.False(shop.ItemIsBought(Characters.ItemList.First()));
    }

    [Fact]
    public void TheShopScreen_OpensAndClosesByItsState_LikeAnyScreen()
    {
        var (_, _, screen) = StartShop();

        // The screen was registered under Victory, so opening that state shows it and opening Game
        // hides it.
        UIManager.OpenScreen(EGamestate.Victory);
        Assert.True(screen.Screen!.ActiveSelf);
        UIManager.OpenScreen(EGamestate.Game);
        Assert.False(screen.Screen!.ActiveSelf);
    }

    [Fact]
    public void TheShippedShopScreen_IsAShopScreenWithAnItemTilePerCatalogue()
    {
        var template = GameAssets.Library.LoadTemplate("templates/ui/shop-screen.json");

        Assert.NotNull(template.GetComponent<ShopUIScreen>());
        var tiles = template.GetComponentsInChildren<ItemUIComponent>(includeInactive: true);
        // Order matters: one tile per item, chairs first and then characters, each tile's
        // ItemSprite equal to the item's ItemID. Adding or moving a catalogue item means changing
        // the template too.
        Assert.Equal(
            Chairs.ItemList.Concat(Characters.ItemList).Select(i => i.ItemID),
            tiles.Select(t => t.ItemSprite));
    }
}
