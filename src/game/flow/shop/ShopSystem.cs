using Foamride.Engine.Render;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// The shop: coins from won races, chairs and riders to buy and ride. Its screen opens over the game screen
/// before the race starts and over the victory screen (each has a "ShopButton"), and closes with its own
/// button; a tile per item buys the item, or rides it once owned. What is bought goes into the player's
/// bought list (the player's own record); the coins and what is ridden are kept under the shop's own key
/// (<see cref="ShopWallet"/>). The ridden chair and rider dress the player's chair in every run, and the
/// enemy chairs ride other looks of the catalogues. While open, a turning copy of the chosen look stands in
/// front of the camera.
/// </summary>
public sealed class ShopSystem : OverlaySystem<ShopUIScreen>, IIniting
{
    /// <summary>Where the turning look stands: this far along the camera's ray through this point of the reference canvas.</summary>
    private static readonly Vector2 PreviewAt = new(270f, 230f);
    private const float PreviewDistance = 4.5f;
    private const float PreviewScale = 0.55f;
    private const float PreviewTurnRate = 60f;

    private CharactersList? _charactersList;
    private ChairsList? _chairsList;

    /// <summary>The plain chair and rider models the preview dresses.</summary>
    [Required] private SceneObject _previewChair = null!;
    [Required] private SceneObject _previewRider = null!;

    private ShopWallet _wallet = new();
    private WornLook? _playerChairLook;
    private WornLook? _playerRiderLook;
    private SceneObject? _preview;
    private ShopItem? _shownChair;
    private ShopItem? _shownRider;

    /// <summary>The catalogues, authored or injected when offered.</summary>
    public CharactersList? CharactersList => _charactersList;
    public ChairsList? ChairsList => _chairsList;

    public int Coins => _wallet.Coins;
    protected override EGamestate OwnScreen => EGamestate.Shop;

    private IEnumerable<ShopItem> Chairs => _chairsList?.ItemList ?? [];
    private IEnumerable<ShopItem> Riders => _charactersList?.ItemList ?? [];

    public void OnInit()
    {
        _wallet = ShopWallet.Load(Host.Settings, Host.Log);
        _wallet.Chair = Ridden(Chairs, _wallet.Chair, "chair");
        _wallet.Rider = Ridden(Riders, _wallet.Rider, "rider");
        // A repaired record is stored so at once, and not reported again at the next start.
        _wallet.SaveIfChanged(Host.Settings);
        if (Scene.FindFirst<Player>() is { } player) DressPlayer(player);
        gameEvents.OnPlayerRespawned += respawned =>
        {
            _playerChairLook = _playerRiderLook = null;
            DressPlayer(respawned);
        };
        DressEnemies();

        foreach (var button in ShopButtons()) button.Clicked += Open;
        screen.CloseButton.Clicked += Close;
        foreach (var tile in screen.Tiles)
        {
            var id = tile.ItemSprite;
            if (tile.SceneObject.GetComponent<UiButton>() is { } button) button.Clicked += () => OnItemClicked(id);
        }
        if (Scene.FindFirst<RaceResultSystem>() is { } results) results.RaceFinished += PayForRace;
    }

    /// <summary>Whether the player owns the item: its identifier is in the bought list, compared exactly (case matters).</summary>
    public bool ItemIsBought(ShopItem item) => playerData.BoughtItems.BoughtItemsID.Contains(item.ItemID, StringComparer.Ordinal);

    /// <summary>Owned: bought, or free from the start.</summary>
    public bool IsOwned(ShopItem item) => item.Price == 0 || ItemIsBought(item);

    public void Open()
    {
        if (!Cover()) return;
        screen.ShowMessage("");
        _shownChair = Find(_wallet.Chair);
        _shownRider = Find(_wallet.Rider);
        Refresh();
    }

    public void Close()
    {
        if (!Uncover()) return;
        RemovePreview();
    }

    /// <summary>A tile's click: buys the item if the coins cover it, or rides it once owned; a second click never pays twice.</summary>
    public void OnItemClicked(string itemId)
    {
        if (Find(itemId) is not { } item) return;
        var isChair = Chairs.Contains(item);
        if (isChair) _shownChair = item;
        else _shownRider = item;
        if (IsOwned(item))
        {
            Ride(item, isChair);
            screen.ShowMessage($"RIDING {item.Name}");
        }
        else if (_wallet.TrySpend(item.Price))
        {
            playerData.BoughtItems.BoughtItemsID.Add(item.ItemID);
            Bootstrap.SaveGame();
            _wallet.Save(Host.Settings);
            screen.ShowMessage($"BOUGHT {item.Name}! CLICK AGAIN TO RIDE IT");
        }
        else
        {
            screen.ShowMessage(string.Format(CultureInfo.InvariantCulture, "NOT ENOUGH COINS: {0} COSTS {1}", item.Name, item.Price));
        }
        Refresh();
    }

    private void Ride(ShopItem item, bool isChair)
    {
        if (isChair) _wallet.Chair = item.ItemID;
        else _wallet.Rider = item.ItemID;
        _wallet.Save(Host.Settings);
        if (Scene.FindFirst<Player>() is { } player) DressPlayer(player);
    }

    private void PayForRace(FinishedRace race)
    {
        var coins = CoinRewards.For(race.Medal, race.Place);
        _wallet.Earn(coins);
        _wallet.Save(Host.Settings);
        UIManager.GetUIScreen<VictoryUIScreen>().ShowCoins(coins, _wallet.Coins);
    }

    private void Refresh()
    {
        screen.ShowCoins(_wallet.Coins);
        foreach (var tile in screen.Tiles)
        {
            if (Find(tile.ItemSprite) is not { } item) continue;
            var ridden = item.ItemID == _wallet.Chair || item.ItemID == _wallet.Rider;
            var state = ridden ? "RIDING" : IsOwned(item) ? "OWNED" : string.Format(CultureInfo.InvariantCulture, "{0} COINS", item.Price);
            tile.Show(item, state);
        }
        ShowPreview();
    }

    /// <summary>The chosen chair and rider, on the plain models, turning in front of the camera.</summary>
    private void ShowPreview()
    {
        RemovePreview();
        if (Camera.MainOf(Scene) is not { } camera) return;
        var display = new Vector2(Host.Display.Width, Host.Display.Height);
        var point = PreviewAt * new Vector2(display.X / Foamride.Engine.Platform.Display.ReferenceWidth, display.Y / Foamride.Engine.Platform.Display.ReferenceHeight);
        var ray = camera.ScreenPointToRay(point, display);
        _preview = Scene.CreateObject("Shop preview");
        _preview.Transform.Position = ray.Origin + ray.Direction * PreviewDistance;
        _preview.Transform.Rotation = Mathx.AngleAxis(camera.Transform.EulerAngles.Y + 150f, Vector3.UnitY);
        _preview.Transform.LocalScale = new Vector3(PreviewScale);
        _preview.AddComponent(new Spinner { DegreesPerSecond = PreviewTurnRate });
        var chair = Scene.Instantiate(_previewChair, _preview.Transform);
        chair.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        var rider = Scene.Instantiate(_previewRider, chair.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 0.635f, 0f);
        if (_shownChair?.Item is { } chairLook) LookDresser.Dress(Scene, chair, chairLook);
        if (_shownRider?.Item is { } riderLook) LookDresser.Dress(Scene, rider, riderLook);
    }

    private void RemovePreview()
    {
        if (_preview != null) Scene.Destroy(_preview);
        _preview = null;
    }

    private void DressPlayer(Player player)
    {
        _playerChairLook?.TakeOff(Scene);
        _playerRiderLook?.TakeOff(Scene);
        _playerChairLook = Dress(player.SceneObject, "Frame", Find(_wallet.Chair));
        _playerRiderLook = Dress(player.SceneObject, "Rider", Find(_wallet.Rider));
    }

    /// <summary>Each enemy chair rides a look the player does not, the catalogues' paid ones in turn.</summary>
    private void DressEnemies()
    {
        var chairs = Chairs.Where(i => i.Price > 0 && i.ItemID != _wallet.Chair).ToArray();
        var riders = Riders.Where(i => i.Price > 0 && i.ItemID != _wallet.Rider).ToArray();
        var n = 0;
        foreach (var enemy in Scene.FindAll<Enemy>())
        {
            if (chairs.Length > 0) Dress(enemy.SceneObject, "Frame", chairs[n % chairs.Length]);
            if (riders.Length > 0) Dress(enemy.SceneObject, "Rider", riders[(n + 1) % riders.Length]);
            n++;
        }
    }

    private WornLook? Dress(SceneObject chair, string partName, ShopItem? item)
    {
        if (item?.Item is not { } look || Part(chair, partName) is not { } part) return null;
        return LookDresser.Dress(Scene, part, look);
    }

    private static SceneObject? Part(SceneObject chair, string name)
    {
        foreach (var child in chair.Transform.Children)
            if (child.SceneObject.Name == name) return child.SceneObject;
        return null;
    }

    private ShopItem? Find(string itemId) => Chairs.Concat(Riders).FirstOrDefault(i => i.ItemID == itemId);

    /// <summary>The ridden item's identifier if the player owns it; otherwise the catalogue's free one, said once.</summary>
    private string Ridden(IEnumerable<ShopItem> catalogue, string itemId, string kind)
    {
        var free = catalogue.FirstOrDefault(i => i.Price == 0)?.ItemID ?? "";
        if (itemId.Length == 0) return free;
        if (catalogue.FirstOrDefault(i => i.ItemID == itemId) is { } item && IsOwned(item)) return itemId;
        Host.Log.LogWarning("The ridden {Kind} '{Item}' is not one the player owns; riding '{Free}' instead.", kind, itemId, free);
        return free;
    }

    private IEnumerable<UiButton> ShopButtons()
    {
        foreach (var state in new[] { EGamestate.Game, EGamestate.Victory })
            if (UIManager.GetUIScreen(state) is { } shown)
                foreach (var button in shown.SceneObject.GetComponentsInChildren<UiButton>(includeInactive: true))
                    if (button.SceneObject.Name == "ShopButton") yield return button;
    }
}
