namespace Foamride.Engine;

/// <summary>Frame and physics-step time as the game reads it. All values are seconds.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    private float timeScale = 1f;

    /// <summary>Frame time scaled by <see cref="TimeScale"/>; inside a physics step it is <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's scaled time, also when read inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = FixedStep;

    /// <summary>Longest real frame the clock accepts; a stall beyond it is cut so physics never snowballs.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Multiplies game time; 0 stops physics steps and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.") : value;
    }

    /// <summary>Seconds of game time since the host started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        Accumulator += FrameDeltaTime;
    }
}
