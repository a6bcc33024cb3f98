using System.Text.Json;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// What the shop keeps between runs beside the player's progress, under a settings key of its own: the coins
/// and the chair and rider the player rides. What is bought stays in the player's own record (its bought
/// list); this record never goes inside it.
/// </summary>
public sealed class ShopWallet
{
    public const string Key = "foamride.shop";

    /// <summary>More coins than every race of the game could ever pay: a larger balance is not one the game wrote.</summary>
    public const int MaxCoins = 10_000_000;

    public int Coins { get; private set; }

    /// <summary>The <see cref="ShopItem.ItemID"/> of the chair ridden; empty for the catalogue's free one.</summary>
    public string Chair { get; set; } = "";

    /// <summary>The <see cref="ShopItem.ItemID"/> of the rider ridden; empty for the catalogue's free one.</summary>
    public string Rider { get; set; } = "";

    public void Earn(int coins) => Coins = (int)Math.Min((long)Coins + Math.Max(0, coins), MaxCoins);

    /// <summary>Takes <paramref name="price"/> if the balance covers it.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || price > Coins) return false;
        Coins -= price;
        return true;
    }

    /// <summary>
    /// The stored record, with what cannot be right repaired and said once in the log: a balance that is not a
    /// whole number, is negative or is huge becomes 0; a ridden item that is not text is dropped. No key is an
    /// empty wallet.
    /// </summary>
    public static ShopWallet Load(ISettingsStore store, ILogger log)
    {
        var wallet = new ShopWallet();
        if (!store.HasKey(Key)) return wallet;
        var problems = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(store.GetString(Key));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (root.TryGetProperty(nameof(Coins), out var coins))
            {
                if (coins.ValueKind == JsonValueKind.Number && coins.TryGetInt64(out var n) && n is >= 0 and <= MaxCoins) wallet.Coins = (int)n;
                else problems.Add($"the balance {coins.GetRawText()} is not a number of coins from 0 to {MaxCoins}");
            }
            wallet.Chair = Text(root, nameof(Chair), problems);
            wallet.Rider = Text(root, nameof(Rider), problems);
        }
        catch (JsonException e)
        {
            problems.Add($"the record is not valid JSON ({e.Message})");
            wallet = new ShopWallet();
        }
        if (problems.Count > 0)
            log.LogWarning("Shop record under {Key} repaired: {Problems}; the rest is kept.", Key, string.Join("; ", problems));
        return wallet;
    }

    public void Save(ISettingsStore store) => store.SetString(Key, ToJson());

    /// <summary>Stores the record if the store holds another text for it (a repaired one, say); no record stored stays none.</summary>
    public void SaveIfChanged(ISettingsStore store)
    {
        if (store.HasKey(Key) && store.GetString(Key) != ToJson()) Save(store);
    }

    private string ToJson() =>
        JsonSerializer.Serialize(new Dictionary<string, object> { [nameof(Coins)] = Coins, [nameof(Chair)] = Chair, [nameof(Rider)] = Rider });

    private static string Text(JsonElement root, string name, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var value)) return "";
        if (value.ValueKind == JsonValueKind.String) return value.GetString() ?? "";
        problems.Add($"the ridden {name.ToLowerInvariant()} {value.GetRawText()} is not an item's name");
        return "";
    }
}
