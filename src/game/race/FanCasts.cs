using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>
/// The sphere casts of one fan search, each cast once and read for every shorter reach: a direction is
/// blocked within a reach when its hit is no farther than that reach, so a search that shrinks its reach
/// round after round casts nothing new. The casts of a mask are kept apart per layer group (the first
/// group, then the rest), so a search that falls back to the first group alone reuses them too; a blocked
/// direction is blocked by the nearer of the two hits, as one cast against both would find.
/// <para>
/// A search with every way blocked cost up to five rounds of fourteen casts against both groups and
/// fourteen against the first: 140 casts per enemy and frame on a dense course. Now at most 28.
/// </para>
/// </summary>
internal sealed class FanCasts(int directions, int firstGroup)
{
    private const int Groups = 2;

    private readonly float[] _castReach = new float[directions * Groups];
    private readonly float[] _hitDistance = new float[directions * Groups];

    /// <summary>Forgets every cast: the next questions cast afresh (a new origin, or the world moved on).</summary>
    public void Clear() => Array.Clear(_castReach);

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> from <paramref name="origin"/> along fan direction
    /// <paramref name="slot"/> (<paramref name="direction"/> in the world) meets a collider on a layer of
    /// <paramref name="mask"/> within <paramref name="reach"/>. Origin, radius, direction and the mask's layers
    /// beyond the first group must be the same for a slot until the next <see cref="Clear"/>.
    /// </summary>
    public bool Blocked(IPhysicsWorld physics, int slot, Vector3 origin, float radius, Vector3 direction, float reach, int mask)
    {
        var first = mask & firstGroup;
        var rest = mask & ~firstGroup;
        return first != 0 && HitWithin(physics, slot * Groups, origin, radius, direction, reach, first)
            || rest != 0 && HitWithin(physics, slot * Groups + 1, origin, radius, direction, reach, rest);
    }

    private bool HitWithin(IPhysicsWorld physics, int entry, Vector3 origin, float radius, Vector3 direction, float reach, int mask)
    {
        // A cast reaches as far as it was asked and no farther: a longer question casts again.
        if (_castReach[entry] < reach)
        {
            _castReach[entry] = reach;
            _hitDistance[entry] = physics.SphereCast(origin, radius, direction, reach, out var hit, mask) ? hit.Distance : float.PositiveInfinity;
        }
        return _hitDistance[entry] <= reach;
    }
}
