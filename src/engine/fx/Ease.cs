namespace Foamride.Engine.Fx;

/// <summary>How a tween's progress (0..1 of its time) maps to progress of its value.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InOutSine }

public static class Easing
{
    /// <summary>The easing a tween gets when none is asked for: fast start, gentle arrival.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>Eased progress for <paramref name="t"/> in [0, 1] (clamped); 0 maps to 0 and 1 to 1 for every easing.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(t * MathF.PI),
            _ => t,
        };
    }
}
