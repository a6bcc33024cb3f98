namespace Foamride.Game;

/// <summary>
/// The coins a won race pays: a sum by the place, times a factor by the medal. A gold medal in first place
/// pays three times a bronze one; a race without enemy chairs (no place) pays as a first place; a loss pays
/// nothing.
/// </summary>
public static class CoinRewards
{
    /// <summary>Coins for a place (1-based; 0 is a race without enemies); fourth and later pay the last.</summary>
    private static readonly int[] ByPlace = [20, 20, 15, 12, 10];

    public static int For(Medal medal, int place)
    {
        var byPlace = ByPlace[Math.Clamp(place, 0, ByPlace.Length - 1)];
        return medal switch
        {
            Medal.Gold => byPlace * 3,
            Medal.Silver => byPlace * 2,
            Medal.Bronze => byPlace,
            _ => byPlace / 2,
        };
    }
}
