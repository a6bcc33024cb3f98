namespace Foamride.Game;

/// <summary>
/// What the bot thinks of each thing on the course, as a cost per planning row a chair spends in it, and how
/// far around it the chair must keep (its own half-size plus a margin for steering that lags the plan).
/// </summary>
public static class HazardCosts
{
    /// <summary>An obstacle or a lose zone: the run is lost or the rider thrown.</summary>
    public const float Deadly = 10000f;

    /// <summary>A breakable prop: only slows the chair, so worth a long way round but not a fall.</summary>
    public const float Prop = 400f;

    /// <summary>Another chair: a bump slows both; its place changes, so it is a mild cost.</summary>
    public const float Chair = 60f;

    /// <summary>A pick-up when the tank is as low as it gets (a negative cost: a reward), per row it is touched.</summary>
    public const float PickUp = -600f;

    /// <summary>Half the chair's width with its rider, a little more while it turns to steer; units.</summary>
    public const float ChairHalfWidth = 0.42f;

    /// <summary>Half the chair's length, the rider's legs included; units.</summary>
    public const float ChairHalfLength = 0.45f;

    /// <summary>Kept clear of anything hurtful beyond the chair's own size, whatever it costs, units.</summary>
    public const float Margin = 0.1f;

    /// <summary>
    /// Further room worth keeping when it costs little (units), in two bands: a row in the nearer band costs
    /// the first share of the hazard's cost, in the farther band the second. A narrow gap is still ridden, in
    /// its middle; anything wider is passed with room to spare for a chair that lags its plan.
    /// </summary>
    public const float NearMargin = 0.3f;
    public const float NearShare = 0.03f;
    public const float FarMargin = 0.7f;
    public const float FarShare = 0.01f;
}
