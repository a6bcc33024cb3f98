namespace Foamride.Engine.Physics;

/// <summary>How the friction of two touching colliders becomes the friction of their contact.</summary>
public enum FrictionCombine
{
    /// <summary>sqrt(a × b): equal materials keep their value, a frictionless side makes the contact frictionless.</summary>
    GeometricMean,
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Surface properties of a collider. Shared by reference like every asset; a collider without one uses
/// <see cref="Default"/>. The contact between two colliders uses the rule of the pair that comes later in
/// <see cref="FrictionCombine"/> (so <see cref="FrictionCombine.Maximum"/> on either side wins).
/// </summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>The material of colliders that name none: 0.6 static and dynamic friction, geometric mean.</summary>
    public static readonly PhysicsMaterial Default = new() { AssetName = "Default" };

    /// <summary>Friction coefficient while sliding (0 = ice). The solver has a single coefficient and uses this one.</summary>
    public float DynamicFriction = 0.6f;

    /// <summary>Friction coefficient at rest. Kept for authoring; the solver uses <see cref="DynamicFriction"/> for both.</summary>
    public float StaticFriction = 0.6f;

    public FrictionCombine FrictionCombine = FrictionCombine.GeometricMean;

    /// <summary>The friction of a contact between colliders with materials <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float Combine(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(ColliderPart.SafeFriction(a.DynamicFriction), a.FrictionCombine, ColliderPart.SafeFriction(b.DynamicFriction), b.FrictionCombine);

    internal static float Combine(float a, FrictionCombine ruleA, float b, FrictionCombine ruleB)
    {
        var rule = ruleA > ruleB ? ruleA : ruleB;
        return rule switch
        {
            FrictionCombine.Average => (a + b) * 0.5f,
            FrictionCombine.Minimum => MathF.Min(a, b),
            FrictionCombine.Multiply => a * b,
            FrictionCombine.Maximum => MathF.Max(a, b),
            _ => MathF.Sqrt(a * b),
        };
    }
}
