using System.Text.Json;
using Foamride.Engine;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;

namespace Tarvel;

/// <summary>
/// Makes the run's <see cref="PlayerData"/> from the settings store, offers it to injection and writes it
/// back when the scene restarts (the only time progress is saved).
/// </summary>
[ExecutionOrder(10)]
public sealed class PlayerDataInstaller : Component, IStartCallback
{
    private const string saveKey = "saveKey";

    private PlayerData data = null!;

    public void OnStart()
    {
        data = HandlePlayerData();
        Bootstrap.OfferToInjection(data);
        Bootstrap.OnSaveEvent += Save;
    }

    /// <summary>
    /// Fresh progress overwritten by the stored document, if there is one. Members that are missing (or null)
    /// keep their fresh values. A document that does not parse is kept aside under another key, then replaced
    /// by fresh progress, and the run starts from that: a bad save never stops the game and is never silently
    /// lost, and it is kept once, not again at every launch.
    /// </summary>
    public PlayerData HandlePlayerData()
    {
        var store = Host.Settings;
        try
        {
            return Completed(store.Override(saveKey, new PlayerData()));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            var aside = SetAside(store);
            var fresh = new PlayerData();
            store.Save(fresh, saveKey);
            Host.Log.LogError("Stored player data under {Key} is not valid JSON ({Reason}); it is kept under {Aside}, and fresh progress replaces it.",
                saveKey, e.Message, aside);
            return fresh;
        }
    }

    public void Save() => Host.Settings.Save(data, saveKey);

    private PlayerData Completed(PlayerData read)
    {
        read.BoughtItems ??= new BoughtItems();
        read.BoughtItems.BoughtItemsID ??= new List<string>();
        read.BoughtItems.BoughtItemsID.RemoveAll(static id => id is null);
        read.LevelsInfo ??= new LevelsInfo();
        RepairWonCount(read.LevelsInfo);
        return read;
    }

    /// <summary>
    /// A won count below 0 or past <see cref="LevelsInfo.MaxCompletedLevelsCount"/> (an edited save) would show
    /// as "LEVEL -1" and could wrap at the next win; it is brought into range, and the next save keeps that.
    /// </summary>
    private void RepairWonCount(LevelsInfo info)
    {
        var repaired = Math.Clamp(info.CompletedLevelsCount, 0, LevelsInfo.MaxCompletedLevelsCount);
        if (repaired == info.CompletedLevelsCount) return;
        Host.Log.LogWarning("Saved won count {Saved} is outside 0..{Max}; progress goes on from {Repaired}.",
            info.CompletedLevelsCount, LevelsInfo.MaxCompletedLevelsCount, repaired);
        info.CompletedLevelsCount = repaired;
    }

    private string SetAside(ISettingsStore store)
    {
        var stamp = Host.Clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{saveKey}.unreadable-{stamp}";
        for (var n = 1; store.HasKey(aside); n++) aside = $"{saveKey}.unreadable-{stamp}-{n}";
        store.SetString(aside, store.GetString(saveKey));
        return aside;
    }
}
