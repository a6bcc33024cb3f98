namespace Tarvel;

/// <summary>The items the player owns, by their shop identifiers.</summary>
public sealed class BoughtItems
{
    public List<string> BoughtItemsID = new();
}
