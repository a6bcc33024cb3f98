using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Physics;

namespace Foamride.Game;

/// <summary>
/// The bot's picture of one level, in the level's own space: the centre line (straights meeting at the turn
/// triggers, as the level turns there about the player), a grid of what hurts where along and across it,
/// the pick-ups and the other chairs. The level turns under the player at every bend, so measuring all of
/// them along the line straightens the course: everything ahead lies ahead in progress, whatever bends come
/// between, and the offset across the line is the player's world x less the centre's. Built once per level.
/// </summary>
public sealed class CourseMap
{
    /// <summary>Hazards are sampled on this spacing (units) over their footprint.</summary>
    private const float SampleSpacing = 0.2f;

    /// <summary>At most this many samples along one side of one collider.</summary>
    private const int MaxSamplesPerSide = 4000;

    /// <summary>How far past the last thing on the course (units) the grid reaches, for the roll-out after the finish.</summary>
    private const float GridRunOut = 60f;

    /// <summary>Height band above the road (units) that the chair and its rider can touch.</summary>
    private const float ReachBelow = 0.05f;
    private const float ReachAbove = 1.6f;

    private const int SteeringLayerMask = 1 << 6;

    /// <summary>
    /// How fast the level swings at a bend, degrees per second (the game's scene turns 90 degrees in two thirds
    /// of a second), and how far before the corner (units) the chair's entry into the trigger starts the swing.
    /// </summary>
    private const float TurnRate = 135f;
    private const float TurnLead = 1f;

    /// <summary>Chair speeds (units/s) whose arrival at a bend's exit is allowed for: a slow chair to a boosted one.</summary>
    private static readonly float[] SweepSpeeds = [7f, 9.5f, 12f, 14.5f, 18f];

    private readonly CourseRaster _raster = new();
    private readonly List<PickUpPlace> _pickUps = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<Sample> _samples = new();
    private readonly List<Collider> _colliders = new();
    private readonly StraightCourse _line = new();
    private Transform _level = null!;

    public CourseRaster Raster => _raster;
    public StraightCourse Line => _line;
    public IReadOnlyList<PickUpPlace> PickUps => _pickUps;
    public IReadOnlyList<Enemy> Enemies => _enemies;

    /// <summary>Reads the level the player rides in, with the chair where it starts and the level as loaded.</summary>
    public void Build(Scene scene, Transform level, Vector3 playerStart)
    {
        _level = level;
        var triggers = scene.FindAll<MoveRotationChangeComponent>();
        var turns = new (Vector3 Position, float LevelTurn)[triggers.Count];
        for (var i = 0; i < triggers.Count; i++) turns[i] = (level.InverseTransformPoint(triggers[i].Transform.Position), triggers[i].DeltaRotationY);
        Vector3? finish = scene.FindFirst<FinishTriggerComponent>() is { } f ? level.InverseTransformPoint(f.Transform.Position) : null;
        var ahead = level.InverseTransformDirection(Vector3.UnitZ);
        var startYaw = MathF.Atan2(ahead.X, ahead.Z) * Mathx.Rad2Deg;
        _line.Build(level.InverseTransformPoint(playerStart), startYaw, turns, finish);

        _samples.Clear();
        foreach (var obstacle in scene.FindAll<Obstacle>()) SampleHazard(obstacle, HazardCosts.Deadly, hole: false);
        foreach (var zone in scene.FindAll<LoseZoneComponent>()) SampleHazard(zone, HazardCosts.Deadly, hole: true);
        foreach (var prop in scene.FindAll<DestructibleObstacle>()) SampleHazard(prop, HazardCosts.Prop, hole: false);

        AddSweeps();
        var last = float.IsFinite(_line.FinishProgress) ? _line.FinishProgress : 0f;
        foreach (var s in _samples) last = MathF.Max(last, s.Progress);
        _raster.Reset(-GridRunOut, last + GridRunOut);
        const float along = HazardCosts.ChairHalfLength + HazardCosts.Margin;
        const float across = HazardCosts.ChairHalfWidth + HazardCosts.Margin;
        foreach (var s in _samples)
        {
            _raster.Mark(s.Progress, s.Offset, s.Cost * HazardCosts.FarShare, along + HazardCosts.FarMargin, across + HazardCosts.FarMargin);
            _raster.Mark(s.Progress, s.Offset, s.Cost * HazardCosts.NearShare, along + HazardCosts.NearMargin, across + HazardCosts.NearMargin);
            _raster.Mark(s.Progress, s.Offset, s.Cost, along, across);
        }
        _samples.Clear();

        _pickUps.Clear();
        foreach (var pickUp in scene.FindAll<FireExtinguisherComponent>())
        {
            var progress = _line.Project(level.InverseTransformPoint(pickUp.Transform.Position), out var offset);
            _pickUps.Add(new PickUpPlace(pickUp, progress, offset, ReachOf(pickUp.SceneObject)));
        }
        _enemies.Clear();
        _enemies.AddRange(scene.FindAll<Enemy>());
    }

    /// <summary>
    /// The player's place on the line: its progress and its offset to the right of the centre. Measured in the
    /// level's pose at the end of a running turn (<paramref name="levelPosition"/>, <paramref name="levelRotation"/>),
    /// which is where the course will lie about the chair from now on; the chair rides along world +Z.
    /// </summary>
    public float MeasurePlayer(Vector3 player, Vector3 levelPosition, Quaternion levelRotation, out float offset)
    {
        var inverse = Quaternion.Inverse(levelRotation);
        var local = Vector3.Transform(player - levelPosition, inverse);
        var heading = Vector3.Transform(Vector3.UnitZ, inverse);
        return _line.ProjectRiding(local, MathF.Atan2(heading.X, heading.Z) * Mathx.Rad2Deg, out offset);
    }

    /// <summary>Where another chair is on the line, measured in the level's present pose (it rides with the level).</summary>
    public float Measure(Vector3 world, out float offset) => _line.Project(_level.InverseTransformPoint(world), out offset);

    private void SampleHazard(Component hazard, float cost, bool hole)
    {
        _colliders.Clear();
        hazard.SceneObject.GetComponents(_colliders);
        if (_colliders.Count == 0)
            foreach (var c in hazard.SceneObject.GetComponentsInChildren<Collider>())
                if (c.GetComponent<PhysicsBody>() is null) _colliders.Add(c);
        foreach (var collider in _colliders) SampleCollider(collider, cost, hole);
    }

    /// <summary>
    /// Samples the collider's footprint on the ground, keeping the points where a chair on the road could touch
    /// it: within the chair's height band, or (for a lose zone below the road, <paramref name="hole"/>) where no road
    /// covers it, which is a gap the chair would fall through.
    /// </summary>
    private void SampleCollider(Collider collider, float cost, bool hole)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 half;
        bool round;
        switch (collider)
        {
            case BoxCollider box:
                half = box.Size * 0.5f;
                round = false;
                break;
            case SphereCollider sphere:
                half = new Vector3(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                half /= Vector3.Max(scale, new Vector3(1e-6f));
                round = true;
                break;
            default:
                half = new Vector3(0.5f);
                round = false;
                break;
        }
        var centre = collider.Center;
        var bottom = _level.InverseTransformPoint(t.TransformPoint(centre - new Vector3(0f, half.Y, 0f))).Y;
        var top = _level.InverseTransformPoint(t.TransformPoint(centre + new Vector3(0f, half.Y, 0f))).Y;
        if (bottom > top) (bottom, top) = (top, bottom);
        if (bottom > ReachAbove) return;
        var below = top < -ReachBelow;
        if (below && !hole) return;

        var nx = Math.Clamp((int)MathF.Ceiling(2f * half.X * scale.X / SampleSpacing) + 1, 2, MaxSamplesPerSide);
        var nz = Math.Clamp((int)MathF.Ceiling(2f * half.Z * scale.Z / SampleSpacing) + 1, 2, MaxSamplesPerSide);
        var physics = collider.Host.Physics;
        for (var i = 0; i < nx; i++)
        {
            var u = (i / (float)(nx - 1)) * 2f - 1f;
            for (var k = 0; k < nz; k++)
            {
                var v = (k / (float)(nz - 1)) * 2f - 1f;
                if (round && u * u + v * v > 1f) continue;
                var world = t.TransformPoint(centre + new Vector3(u * half.X, 0f, v * half.Z));
                // A lose zone under the road only catches a chair where the road above it is missing.
                if (below && physics.RayCast(world + Vector3.UnitY * (ReachAbove + (top - bottom)), -Vector3.UnitY, ReachAbove + (top - bottom), out _, SteeringLayerMask)) continue;
                var progress = _line.Project(_level.InverseTransformPoint(world), out var offset);
                if (MathF.Abs(offset) > CourseRaster.HalfWidth) continue;
                _samples.Add(new Sample(progress, offset, cost));
            }
        }
    }

    /// <summary>
    /// A bend turns the level about the player over a moment, so what lies just past it swings in from the side
    /// the course turns to while the chair rides on: when the chair gets there it meets it where the swing has
    /// brought it by then, not where it comes to rest. Each hazard point near a bend's exit is also marked where
    /// it will be when a chair arrives at some speed between slow and boosted.
    /// </summary>
    private void AddSweeps()
    {
        var count = _samples.Count;
        foreach (var corner in _line.Corners)
        {
            var duration = MathF.Abs(corner.Turn) / TurnRate;
            var reach = SweepSpeeds[^1] * duration + 2f;
            for (var i = 0; i < count; i++)
            {
                var sample = _samples[i];
                var along = sample.Progress - corner.Progress;
                if (along <= 0f || along > reach) continue;
                foreach (var speed in SweepSpeeds)
                {
                    var done = Math.Clamp((along + TurnLead) / (speed * duration), 0f, 1f);
                    if (done >= 1f) continue;
                    // The exit straight still heads off by this much from the chair's way when the chair gets there.
                    var angle = corner.Turn * (1f - done) * Mathx.Deg2Rad;
                    var (sin, cos) = MathF.SinCos(angle);
                    var swungAlong = along * cos - sample.Offset * sin;
                    var swungOffset = along * sin + sample.Offset * cos;
                    _samples.Add(new Sample(corner.Progress + swungAlong, swungOffset, sample.Cost));
                }
            }
        }
    }

    /// <summary>How far from a pick-up's centre (units) its trigger reaches on the ground.</summary>
    private static float ReachOf(SceneObject pickUp)
    {
        if (pickUp.GetComponent<SphereCollider>() is { } sphere)
        {
            var s = Vector3.Abs(pickUp.Transform.LossyScale);
            return sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
        if (pickUp.GetComponent<BoxCollider>() is { } box)
        {
            var s = Vector3.Abs(pickUp.Transform.LossyScale);
            return 0.5f * MathF.Min(box.Size.X * s.X, box.Size.Z * s.Z);
        }
        return 0.5f;
    }

    private readonly record struct Sample(float Progress, float Offset, float Cost);
}

/// <summary>A pick-up and where it lies on the centre line: progress, offset, and how far its trigger reaches (units).</summary>
public readonly record struct PickUpPlace(FireExtinguisherComponent PickUp, float Progress, float Offset, float Reach);
