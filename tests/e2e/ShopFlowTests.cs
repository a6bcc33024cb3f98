using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The shop in the built game: the bot wins level 1 and the race pays its coins; then a scripted pointer opens
/// the shop, buys the chair it can pay for and is refused the rider it cannot.
/// </summary>
public sealed class ShopFlowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void CoinsFromAWin_BuyAnAffordableChair_AndATooDearRiderChangesNothing()
    {
        // Level 1 takes the bot about 31 s: the win, the victory screen and the press of NEXT LEVEL fit in 2,700 frames.
        var won = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--autoplay", "--seed", "1", "--frames", "2700", "--data-dir", dataDir);
        Assert.True(won.ExitCode == 0, won.Errors);
        var coins = Wallet().GetProperty("Coins").GetInt32();
        Assert.Equal(60, coins); // a gold medal on a course without enemy chairs

        var script = Path.Combine(dataDir, "shop.jsonl");
        File.WriteAllLines(script,
        [
            """{"frame":20,"click":"ShopButton"}""",
            """{"frame":30,"click":"chair-racer"}""",   // 40 coins: bought
            """{"frame":40,"click":"rider-knight"}""",  // 30 coins, 20 left: refused
        ]);
        var dump = Path.Combine(dataDir, "ui.json");
        var shopped = GameProcess.Run(GameProcess.BuildFolder, Limit, "--headless", "--frames", "60", "--data-dir", dataDir, "--input", script, "--ui-dump", dump);

        Assert.True(shopped.ExitCode == 0, shopped.Errors);
        Assert.Equal(["chair-racer"], Bought());
        Assert.Equal(coins - 40, Wallet().GetProperty("Coins").GetInt32());
        var texts = Texts(dump);
        Assert.Contains("NOT ENOUGH COINS: KNIGHT COSTS 30", texts);
        Assert.Contains("COINS 20", texts);
    }

    private JsonElement Settings()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return settings.RootElement.Clone();
    }

    private JsonElement Wallet() => JsonDocument.Parse(Settings().GetProperty("foamride.shop").GetString()!).RootElement;

    private string[] Bought() => JsonDocument.Parse(Settings().GetProperty("saveKey").GetString()!).RootElement
        .GetProperty("BoughtItems").GetProperty("BoughtItemsID").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static string[] Texts(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("widgets").EnumerateArray()
        .Where(w => w.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String).Select(w => w.GetProperty("text").GetString()!).ToArray();
}
