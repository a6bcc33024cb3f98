namespace Foamride.Engine;

/// <summary>What a timed sequence waits for before its next step: the next frame, or seconds of game time.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time to wait; negative means "the next frame".</summary>
    public float Seconds { get; }
    public bool IsNextFrame => Seconds < 0;

    public static Wait NextFrame => new(-1f);
    public static Wait ForSeconds(float seconds) => new(MathF.Max(0f, seconds));
}
