namespace Tarvel;

/// <summary>The player's persisted progress; stored as JSON of its public fields under the key "saveKey".</summary>
public sealed class PlayerData
{
    public BoughtItems BoughtItems = new();
    public LevelsInfo LevelsInfo = new();
}
