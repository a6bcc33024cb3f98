namespace Foamride.Game;

/// <summary>The numbers that make a level fair, in course units (progress along the centre line, offset across it).</summary>
public static class LevelRules
{
    /// <summary>Top speed with the largest boost (one and a half times 12), units a second.</summary>
    public const float BoostedTopSpeed = 18f;

    /// <summary>Seconds an obstacle is in view before the chair reaches it at that speed.</summary>
    public const float SightSeconds = 1.5f;

    /// <summary>Half the chair's width plus a margin: how far a chair's middle must stay from a hazard's edge.</summary>
    public const float ChairClearance = 0.5f;

    /// <summary>The chair's lateral limit.</summary>
    public const float HalfWidth = 3.5f;

    /// <summary>The narrowest gap (units) that still counts as a way past, once the clearances are taken off.</summary>
    public const float MinFreeWidth = 0.2f;

    /// <summary>Spacing (units) at which the clear line is looked for along the course.</summary>
    public const float ClearLineStep = 0.5f;

    /// <summary>Units past a bend's corner where the turn is over even at the boosted speed (a 45-degree turn takes a third of a second).</summary>
    public const float BendLength = 15f;

    /// <summary>Units a respawned chair, starting at rest, needs before it meets a hazard.</summary>
    public const float RespawnRunUp = 25f;

    /// <summary>Checkpoints a level needs before its first hazard.</summary>
    public const int CheckpointsBeforeFirstHazard = 2;

    /// <summary>The widest free stretch of [-half-width, half-width] once the blocked intervals are taken out.</summary>
    public static float FreeWidth(IEnumerable<(float Left, float Right)> blocked)
    {
        var widest = 0f;
        var from = -HalfWidth;
        foreach (var (left, right) in blocked.OrderBy(b => b.Left))
        {
            widest = MathF.Max(widest, MathF.Min(left, HalfWidth) - from);
            from = MathF.Max(from, right);
        }
        return MathF.Max(widest, HalfWidth - from);
    }
}
