using System.Numerics;
using Jitter2.Dynamics;

namespace Foamride.Engine.Physics;

/// <summary>Two bodies in contact, counted over all their shape pairs.</summary>
internal sealed class ContactPair
{
    /// <summary>The pair's key (<see cref="ContactTracker.Key"/>): its place in every pass over the pairs.</summary>
    public long Key;

    /// <summary>The body with the lower id.</summary>
    public BodyProxy A = null!;
    public BodyProxy B = null!;

    /// <summary>Jitter2 arbiters (shape pairs) between the two after the last step.</summary>
    public int Native;

    /// <summary>The step in which the sensor pass last found the two overlapping.</summary>
    public long SensorStep = -1;

    public bool Reported;
    public bool BeganThisStep;

    /// <summary>The shape pair of the arbiter that describes this step's begin: the lowest of those that began.</summary>
    public ulong BeginKey1;
    public ulong BeginKey2;

    /// <summary>Consecutive steps without any contact between the two.</summary>
    public int ApartSteps;

    /// <summary>First contact point, the normal pointing from B toward A, and A's velocity relative to B's as the step of the begin started.</summary>
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}

/// <summary>
/// Turns Jitter2's per-shape-pair arbiters into one begin and one end per pair of bodies. Jitter2 drops
/// arbiters without an end event when a body, a shape or an arbiter is removed or a motion type changes,
/// so after every step each pair is recounted from the live arbiters instead of trusting the events; the
/// begin events still supply the contact point and the moment to write the pair's friction. A pair ends
/// only after <see cref="EndAfterSteps"/> steps apart: a body settling on continuous collision's predicted
/// contacts loses and regains them for a step or two, and that is one touch, not several.
/// <para>
/// Jitter2 finds a step's arbiters, and raises their begin events, in the order of its broad-phase pair
/// set, which is hashed with a seed drawn afresh in every process. So nothing here follows that order:
/// the pairs are walked by key (the two body ids), and a pair whose bodies begin touching through
/// several shape pairs in one step is described by the lowest shape pair, whichever Jitter2 raised first.
/// </para>
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Steps without contact before a pair's end is reported (0.06 s at the 0.02 s step).</summary>
    public const int EndAfterSteps = 3;

    /// <summary>The pairs by key: every pass walks them in this order.</summary>
    private readonly List<ContactPair> pairs = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<long> scratch = new();

    public int Count => pairs.Count;

    public static long Key(int a, int b) => a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;

    public void Subscribe(BodyProxy proxy)
    {
        proxy.BeginHandler = arbiter => OnBegin(proxy, arbiter);
        proxy.Rigid!.BeginCollide += proxy.BeginHandler;
    }

    public ContactPair GetOrAdd(BodyProxy x, BodyProxy y, out bool added)
    {
        var key = Key(x.Id, y.Id);
        added = false;
        var index = IndexOf(key);
        if (index >= 0) return pairs[index];
        var pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
        pair.Key = key;
        (pair.A, pair.B) = x.Id < y.Id ? (x, y) : (y, x);
        pair.Native = 0;
        pair.SensorStep = -1;
        pair.Reported = false;
        pair.BeganThisStep = false;
        pair.ApartSteps = 0;
        pairs.Insert(~index, pair);
        added = true;
        return pair;
    }

    /// <summary>Raised by Jitter2 on both bodies of a new arbiter; counted once, from Body1's side.</summary>
    private void OnBegin(BodyProxy self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.Rigid || arbiter.Body2.Tag is not BodyProxy other) return;
        ref var data = ref arbiter.Handle.Data;
        var partSelf = self.PartOf(data.Key.Key1) ?? self.PartOf(data.Key.Key2);
        var partOther = other.PartOf(data.Key.Key1) ?? other.PartOf(data.Key.Key2);
        if (partSelf is not null && partOther is not null)
            data.Friction = PhysicsMaterial.Combine(partSelf.Friction, partSelf.Combine, partOther.Friction, partOther.Combine);

        var pair = GetOrAdd(self, other, out _);
        if (pair.Reported) return;
        var (key1, key2) = (data.Key.Key1, data.Key.Key2);
        if (pair.BeganThisStep && (key1 > pair.BeginKey1 || key1 == pair.BeginKey1 && key2 >= pair.BeginKey2)) return;
        pair.BeganThisStep = true;
        (pair.BeginKey1, pair.BeginKey2) = (key1, key2);
        // Contact0 holds the first point; its normal points from Body1 (self) to Body2.
        var point = arbiter.Body1.Position.ToNumerics() + data.Contact0.RelativePosition1.ToNumerics();
        var normalTowardSelf = -data.Contact0.Normal.ToNumerics();
        Describe(pair, self, point, normalTowardSelf, self.VelocityBeforeStep - other.VelocityBeforeStep);
    }

    /// <summary>Stores the contact as seen from <paramref name="self"/>, turned to the pair's A side.</summary>
    public static void Describe(ContactPair pair, BodyProxy self, Vector3 point, Vector3 normalTowardSelf, Vector3 selfRelativeVelocity)
    {
        var selfIsA = pair.A == self;
        pair.Point = point;
        pair.Normal = selfIsA ? normalTowardSelf : -normalTowardSelf;
        pair.RelativeVelocity = selfIsA ? selfRelativeVelocity : -selfRelativeVelocity;
    }

    /// <summary>Rewrites the friction of every live contact of <paramref name="proxy"/> after a material change.</summary>
    public static void RefreshFriction(BodyProxy proxy)
    {
        if (proxy.Rigid is not { } rigid) return;
        foreach (var arbiter in rigid.Contacts)
        {
            if (arbiter.Body1.Tag is not BodyProxy a || arbiter.Body2.Tag is not BodyProxy b) continue;
            ref var data = ref arbiter.Handle.Data;
            var pa = a.PartOf(data.Key.Key1) ?? a.PartOf(data.Key.Key2);
            var pb = b.PartOf(data.Key.Key1) ?? b.PartOf(data.Key.Key2);
            if (pa is not null && pb is not null) data.Friction = PhysicsMaterial.Combine(pa.Friction, pa.Combine, pb.Friction, pb.Combine);
        }
    }

    /// <summary>After a step and the sensor pass: recounts every pair and queues the begins and ends that follow.</summary>
    public void Evaluate(long step, ReportQueue reports)
    {
        scratch.Clear();
        foreach (var pair in pairs)
        {
            pair.Native = CountArbiters(pair.A, pair.B);
            var touching = pair.Native > 0 || pair.SensorStep == step;
            if ((touching || pair.BeganThisStep) && !pair.Reported)
            {
                pair.Reported = true;
                reports.ContactBegin(pair);
            }
            pair.BeganThisStep = false;
            pair.ApartSteps = touching ? 0 : pair.ApartSteps + 1;
            if (pair.ApartSteps < EndAfterSteps) continue;
            if (pair.Reported) reports.ContactEnd(pair);
            scratch.Add(pair.Key);
        }
        foreach (var key in scratch) Release(key);
        scratch.Clear();
    }

    /// <summary>A body leaves the world: its reported contacts end now.</summary>
    public void RemoveProxy(BodyProxy proxy, ReportQueue reports)
    {
        scratch.Clear();
        foreach (var pair in pairs)
        {
            if (pair.A != proxy && pair.B != proxy) continue;
            if (pair.Reported) reports.ContactEnd(pair);
            scratch.Add(pair.Key);
        }
        foreach (var key in scratch) Release(key);
        scratch.Clear();
    }

    /// <summary>Counts the sensor pairs of each body afresh (they decide which kinematic bodies the sensor pass visits).</summary>
    public void CountSensorPairs(long step)
    {
        foreach (var pair in pairs)
        {
            if (pair.SensorStep != step) continue;
            pair.A.SensorPairs++;
            pair.B.SensorPairs++;
        }
    }

    private void Release(long key)
    {
        var index = IndexOf(key);
        if (index < 0) return;
        var pair = pairs[index];
        pairs.RemoveAt(index);
        pair.A = pair.B = null!;
        pool.Push(pair);
    }

    /// <summary>Where the pair of <paramref name="key"/> is in <see cref="pairs"/>, or the complement of where it would go.</summary>
    private int IndexOf(long key)
    {
        var lo = 0;
        var hi = pairs.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var at = pairs[mid].Key;
            if (at == key) return mid;
            if (at < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    private static int CountArbiters(BodyProxy a, BodyProxy b)
    {
        if (a.Rigid is not { } ra || b.Rigid is not { } rb || a.Removed || b.Removed) return 0;
        var (few, other) = ra.Contacts.Count <= rb.Contacts.Count ? (ra, rb) : (rb, ra);
        var n = 0;
        foreach (var arbiter in few.Contacts)
            if (arbiter.Body1 == other || arbiter.Body2 == other) n++;
        return n;
    }
}
