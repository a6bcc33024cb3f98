/*
 * Turns a medal into fixed wording and a tint through two separate switches, so a new medal needs
 * an arm in both.
 */
namespace Foamride.Game;

/// <summary>A medal as the victory screen names and colours it.</summary>
public static class MedalText
{
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD MEDAL",
        Medal.Silver => "SILVER MEDAL",
        Medal.Bronze => "BRONZE MEDAL",
        _ => "NO MEDAL",
    };

    /// <summary>
    /// None falls to the last arm, so a win without a medal still tints its badge, a translucent
    /// grey.
    /// </summary>
    public static Color Color(Medal medal) => medal switch
    {
        Medal.Gold => new Color(1f, 0.8f, 0.2f),
        Medal.Silver => new Color(0.78f, 0.82f, 0.88f),
        Medal.Bronze => new Color(0.8f, 0.5f, 0.26f),
        _ => new Color(0.35f, 0.38f, 0.45f, 0.85f),
    };
}
