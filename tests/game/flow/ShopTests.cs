/*
 * Runs the shipped game and its item catalogues to check the shop from the stored records to the
 * chair on screen. Most tests call StartShop, which seeds the wallet and the bought list as raw
 * JSON, starts level 3 and hands back the game with its ShopSystem; they then click items and read
 * the coins, the settings and the model's colours. Two records are involved: the bought ids live
 * in the game's save under ShippedGame.SaveKey, while coins and the ridden items live under
 * ShopWallet.Key. Changing a price, a colour or a free item in the shipped catalogues therefore
 * changes what these tests expect.
 */
namespace Foamride.Game.Tests.Flow;

/// <summary>The shop on the shipped game: owning, buying, riding, the coins' record and the looks.</summary>
public class ShopTests
{
    private static readonly ChairsList Chairs = GameAssets.Library.LoadAsset<ChairsList>("config/shop/chairs.json");
    private static readonly CharactersList Characters = GameAssets.Library.LoadAsset<CharactersList>("config/shop/characters.json");

    /// <summary>The shipped game on level 3 (two enemy chairs), its shop record as given, after its first frames.</summary>
    private static (ShippedGame Game, ShopSystem Shop) StartShop(string? wallet = null, string? bought = null)
    {
        var pointer = new TestPointer { Position = new(270f, 700f) };
        var stored = new Dictionary<string, string>();
        if (wallet is not null) stored[ShopWallet.Key] = wallet;
        // The text goes into the JSON array as it is, so callers pass ids with their own quotes.
        // Without it no save is stored at all, and the game starts on fresh progress.
        if (bought is not null)
            stored[ShippedGame.SaveKey] = $$$"""{"BoughtItems":{"BoughtItemsID":[{{{bought}}}]},"LevelsInfo":{"CompletedLevelsCount":2,"CurrentLevelNumber":3}}""";
        var game = new ShippedGame(3, _ => pointer, stored: stored);
        game.RunFrames(3);
        return (game, game.Host.Scene.FindFirst<ShopSystem>()!);
    }

    /// <summary>
    /// Single throws when the id is in neither list or appears twice, so an id has to be unique
    /// across chairs and characters together.
    /// </summary>
    private static ShopItem Item(string id) => Chairs.ItemList.Concat(Characters.ItemList).Single(i => i.ItemID == id);

    [Fact]
    public void WithFreshProgress_NoItemIsBought_AndOnlyTheFreeOnesAreOwned()
    {
        var (_, shop) = StartShop();

        var items = Chairs.ItemList.Concat(Characters.ItemList).ToList();
        Assert.True(items.Count >= 12);
        Assert.All(items, item => Assert.False(shop.ItemIsBought(item)));
        // The order matters: the chairs are joined before the characters, so the free chair comes
        // first.
        Assert.Equal(["chair-office", "rider-helmet"], items.Where(shop.IsOwned).Select(i => i.ItemID));
    }

    [Fact]
    public void AnIdentifierSavedByHand_MakesExactlyThatItemBought()
    {
        // Ownership is decided by the exact id: the test's own ShopItem with nothing but a
        // matching id counts as bought, while a different case or a trailing space does not.
        var (_, shop) = StartShop(bought: "\"chair-racer\"");

        Assert.True(shop.ItemIsBought(new ShopItem { ItemID = "chair-racer" }));
        Assert.True(shop.ItemIsBought(Item("chair-racer")));
        Assert.False(shop.ItemIsBought(new ShopItem { ItemID = "Chair-Racer" })); // case counts
        Assert.False(shop.ItemIsBought(new ShopItem { ItemID = "chair-racer " }));
        Assert.False(shop.ItemIsBought(Characters.ItemList.First()));
    }

    [Fact]
    public void ShopButton_OpensTheShopOverTheGameScreen_AndCloseGoesBack_WithoutStartingTheRace()
    {
        var (game, shop) = StartShop();
        // Fetched while the game screen is showing, so the same object can be checked as hidden
        // and then as shown again.
        var gameScreen = UIManager.GetUIScreen(EGamestate.Game).Screen!;

        game.Click("ShopButton");
        Assert.True(shop.IsOpen);
        Assert.False(gameScreen.ActiveSelf);
        Assert.NotNull(game.Host.Scene.Find("Shop preview"));

        // A long press on a tile is the shop's: the chair does not ride and the race does not start.
        var pointer = (TestPointer)game.Host.Input.Source;
        game.HoldAndLetGo(pointer, game.WidgetCentre("chair-racer"), 60);
        Assert.False(game.Events.RaceIsStarted);
        Assert.Equal(0f, game.Data.NormalizedPlayerSpeed);

        game.Click("CloseShopButton");
        Assert.False(shop.IsOpen);
        Assert.True(gameScreen.ActiveSelf);
        Assert.Null(game.Host.Scene.Find("Shop preview"));
    }

    [Fact]
    public void Buying_TakesThePrice_AddsTheIdToTheSavedBoughtList_AndASecondClickRidesIt_WithoutPayingAgain()
    {
        var (game, shop) = StartShop(wallet: """{"Coins":100}""", bought: "\"an-item-of-an-old-version\"");
        shop.Open();

        // The first click buys: 100 coins become 60, so the chair costs 40. The second click finds
        // it owned and only puts it on, which leaves 60.
        shop.OnItemClicked("chair-racer");
        Assert.Equal(60, shop.Coins);
        Assert.Contains("\"chair-racer\"", game.Settings.GetString(ShippedGame.SaveKey));
        Assert.Contains("\"an-item-of-an-old-version\"", game.Settings.GetString(ShippedGame.SaveKey)); // kept, ignored

        shop.OnItemClicked("chair-racer");
        Assert.Equal(60, shop.Coins);
        Assert.Contains("\"Chair\":\"chair-racer\"", game.Settings.GetString(ShopWallet.Key));
        // The player's chair wears it now: its colour and its spoiler.
        var frame = game.Player!.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Frame").SceneObject;
        Assert.Equal(new Color(0.86f, 0.12f, 0.1f), Part(frame, "Cushion").GetComponent<MeshRenderer>()!.MainColor);
        Assert.NotNull(Part(frame, "Spoiler"));
    }

    [Fact]
    public void TooFewCoins_RefuseThePurchase_WithAMessage_AndChangeNothing()
    {
        var (game, shop) = StartShop(wallet: """{"Coins":100}""");
        shop.Open();
        // Read after opening the shop, so that only the refused click can make a difference to the
        // save.
        var saved = game.Settings.GetString(ShippedGame.SaveKey);

        shop.OnItemClicked("chair-golden");

        Assert.Equal(100, shop.Coins);
        Assert.False(shop.ItemIsBought(Item("chair-golden")));
        Assert.Equal(saved, game.Settings.GetString(ShippedGame.SaveKey));
        // Single also requires that just one text on the shop screen holds both COINS and COSTS.
        Assert.Contains("NOT ENOUGH COINS", game.ScreenTexts(EGamestate.Shop).Single(t => t.Contains("COINS", StringComparison.Ordinal) && t.Contains("COSTS", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first five rows have no usable coin count and fall back to 0. In the last three the
    /// coins are good, so 50 is kept and only the chair is replaced.
    /// </summary>
    [Theory]
    [InlineData("""{"Coins":-5}""", 0)]
    [InlineData("""{"Coins":"NaN"}""", 0)]
    [InlineData("""{"Coins":1e12}""", 0)]
    [InlineData("""{"Coins":2.5}""", 0)]
    [InlineData("""not a record""", 0)]
    [InlineData("""{"Coins":50,"Chair":"chair-golden"}""", 50)] // ridden but never bought
    [InlineData("""{"Coins":50,"Chair":"chair-of-no-catalogue"}""", 50)]
    [InlineData("""{"Coins":50,"Chair":7}""", 50)]
    public void ABadShopRecord_IsRepairedOnLoad_WithAWarning_AndThePlayerRidesTheFreeChair(string stored, int coins)
    {
        var (game, shop) = StartShop(wallet: stored);

        Assert.Equal(coins, shop.Coins);
        var frame = game.Player!.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Frame").SceneObject;
        // This blue is the free chair's cushion, so it shows that the repaired record also reaches
        // the model.
        Assert.Equal(new Color(0.16f, 0.34f, 0.78f), Part(frame, "Cushion").GetComponent<MeshRenderer>()!.MainColor);
        // One warning in total may match either wording, so a record that raised both would fail
        // here.
        Assert.Single(game.Log.Warnings, w => w.Contains("Shop record", StringComparison.Ordinal) || w.Contains("not one the player owns", StringComparison.Ordinal));
        // Stored repaired: the next start finds nothing to say.
        Assert.Equal($$"""{"Coins":{{coins}},"Chair":"chair-office","Rider":"rider-helmet"}""", game.Settings.GetString(ShopWallet.Key));
    }

    [Fact]
    public void EnemyChairs_RideOtherLooksThanThePlayers()
    {
        var (game, _) = StartShop(wallet: """{"Coins":0,"Chair":"chair-racer"}""", bought: "\"chair-racer\"");

        var cushions = game.Host.Scene.FindAll<Enemy>()
            .Select(e => Part(e.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Frame").SceneObject, "Cushion").GetComponent<MeshRenderer>()!.MainColor)
            .ToList();
        Assert.Equal(2, cushions.Count);
        Assert.Equal(2, cushions.Distinct().Count());
        // The first colour is that of chair-racer, which the player rides here; the second is that
        // of the free chair, which the enemies must not wear either.
        Assert.DoesNotContain(new Color(0.86f, 0.12f, 0.1f), cushions);
        Assert.DoesNotContain(new Color(0.16f, 0.34f, 0.78f), cushions);
    }

    /// <summary>
    /// Place 0 is paid like place 1, so gold gives 60 in both rows. A race without a medal in sixth
    /// place still earns 5.
    /// </summary>
    [Theory]
    [InlineData(Medal.Gold, 1, 60)]
    [InlineData(Medal.Bronze, 1, 20)]
    [InlineData(Medal.Silver, 2, 30)]
    [InlineData(Medal.Gold, 0, 60)]   // no enemy chairs: paid as a win
    [InlineData(Medal.None, 6, 5)]
    public void CoinRewards_GoByMedalAndPlace(Medal medal, int place, int coins) => Assert.Equal(coins, CoinRewards.For(medal, place));

    [Fact]
    public void AWonRace_PaysItsCoins_OnTheVictoryScreen_AndKeepsThem()
    {
        var game = new ShippedGame(1, host => new CoursePilot(host));
        // The pilot has to win within 5400 frames; the limit turns a race that never ends into a
        // failed test.
        Assert.True(game.RunUntil(() => game.State == EGamestate.Victory, 60 * 90), "level 1 was not won");
        var result = game.Host.Scene.FindFirst<RaceResultSystem>()!.Result!;

        // The amount comes from the same rule the game is checked against, so this test covers the
        // paying and the saving, while the rows above pin the amounts.
        var paid = CoinRewards.For(result.Medal, result.Place);
        Assert.Contains($"\"Coins\":{paid}", game.Settings.GetString(ShopWallet.Key));
        // The number in brackets equals the reward because no wallet was stored beforehand, so the
        // total is this one payment.
        Assert.Contains(game.ScreenTexts(EGamestate.Victory), t => t == $"+{paid} COINS ({paid})");
    }


    /// <summary>
    /// Searches depth first in child order, testing a child's name before its descendants: a match
    /// deep under the first child wins over a later direct child. The model's own name is not
    /// tested, and a missing part throws, so a renamed part fails the test by name.
    /// </summary>
    private static SceneObject Part(SceneObject model, string name)
    {
        foreach (var child in model.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (TryPart(child.SceneObject, name) is { } found) return found;
        }
        throw new InvalidOperationException($"{model.Name} has no part {name}");
    }

    /// <summary>
    /// The same search for use in the recursion, with null instead of an exception so that the
    /// caller can go on to the next sibling.
    /// </summary>
    private static SceneObject? TryPart(SceneObject model, string name)
    {
        foreach (var child in model.Transform.Children)
            if (child.SceneObject.Name == name || TryPart(child.SceneObject, name) is not null)
                return child.SceneObject.Name == name ? child.SceneObject : TryPart(child.SceneObject, name);
        return null;
    }
}
