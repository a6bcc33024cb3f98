namespace Foamride.Game;

/// <summary>The best of one level so far: the fastest winning time (null before any win) and the best medal.</summary>
public readonly record struct LevelBest(float? Time, Medal Medal)
{
    public static LevelBest None => new(null, Medal.None);
}
