namespace Foamride.Engine;

/// <summary>
/// Authored data that lives outside the scene tree (configuration objects, pool descriptions). Copies of
/// templates share assets by reference instead of copying them.
/// </summary>
public abstract class Asset
{
    /// <summary>Asset path below <c>assets/</c>, or the name given in code.</summary>
    public string AssetName { get; set; } = "";
}
