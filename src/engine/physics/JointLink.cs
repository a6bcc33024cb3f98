using Jitter2.Dynamics.Constraints;

namespace Foamride.Engine.Physics;

/// <summary>A joint component's constraints in the world and the two bodies they fasten (B null: the world).</summary>
internal sealed class JointLink(Joint joint, BodyProxy a, BodyProxy? b, bool ignoresCollisions)
{
    public Joint Joint { get; } = joint;
    public BodyProxy A { get; } = a;
    public BodyProxy? B { get; } = b;
    public bool IgnoresCollisions { get; } = ignoresCollisions;
    public List<Constraint> Constraints { get; } = new();

    /// <summary>Jitter2 removes a body's constraints with the body; such a link has to be made again.</summary>
    public bool IsBroken => A.Removed || B is { Removed: true } || Constraints.Exists(static c => !c.IsValid);
}
