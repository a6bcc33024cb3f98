using System.Numerics;
using Foamride.Engine;
using Foamride.Game.Tests.Support;

namespace Foamride.Game.Tests.Levels;

/// <summary>
/// What makes a level fair, measured on the course as the file lays it out (progress along the centre line,
/// offset across it): hazards in plain view, never at a bend's exit, always with a way past; checkpoints out
/// of the bends and clear of the hazards; pick-ups on the road and out of harm's way.
/// </summary>
public class LevelFairnessTests
{
    /// <summary>Top speed with the largest boost (one and a half times 12), units a second.</summary>
    private const float BoostedTopSpeed = 18f;

    /// <summary>Seconds an obstacle is in view before the chair reaches it at that speed.</summary>
    private const float SightSeconds = 1.5f;

    /// <summary>Half the chair's width plus a margin: how far a chair's middle must stay from a hazard's edge.</summary>
    private const float ChairClearance = 0.5f;

    /// <summary>The chair's lateral limit.</summary>
    private const float HalfWidth = 3.5f;

    /// <summary>Units past a bend's corner where the turn is over even at the boosted speed (a 45-degree turn takes a third of a second).</summary>
    private const float BendLength = 15f;

    /// <summary>Units a respawned chair, starting at rest, needs before it meets a hazard.</summary>
    private const float RespawnRunUp = 25f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Hazards_AreInViewForAtLeastASecondAndAHalf_NoneAtABendsExit(int number)
    {
        var map = new CourseMap(ShippedLevels.Template(number));

        foreach (var hazard in map.Spans.Where(s => s.Thing.Hurts || s.Thing.Kind == CourseThingKind.Prop))
        {
            var sight = hazard.Near - map.CornerBefore(hazard.Near);
            Assert.True(sight >= BoostedTopSpeed * SightSeconds,
                $"level {number}: {hazard.Thing.Source.Name} at {hazard.Near:F0} is {sight:F0} units past the bend or start before it");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void EveryStretch_LeavesAClearLine(int number)
    {
        var map = new CourseMap(ShippedLevels.Template(number));
        var hurting = map.Spans.Where(s => s.Thing.Hurts).ToArray();

        for (var progress = 0f; progress <= map.Finish; progress += 0.5f)
        {
            var blocked = hurting.Where(h => h.Near - ChairClearance <= progress && progress <= h.Far + ChairClearance)
                .Select(h => (h.Left - ChairClearance, h.Right + ChairClearance)).ToArray();
            Assert.True(FreeWidth(blocked) > 0.2f,
                $"level {number}: no way past at {progress:F1} ({string.Join(", ", hurting.Where(h => h.Near <= progress && progress <= h.Far).Select(h => h.Thing.Source.Name))})");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Checkpoints_LieOnStraights_ClearOfTheHazards_AndTheFirstTwoComeBeforeAnyHazard(int number)
    {
        var level = ShippedLevels.Template(number);
        var map = new CourseMap(level);
        var checkpoints = level.GetComponentsInChildren<CheckPointComponent>().Select(c => (c.SceneObject.Name, At: map.ProgressOf(c.Transform.Position))).OrderBy(c => c.At).ToArray();
        var hurting = map.Spans.Where(s => s.Thing.Hurts).ToArray();

        foreach (var (name, at) in checkpoints)
        {
            Assert.True(at - map.CornerBefore(at) >= BendLength, $"level {number}: {name} at {at:F0} is inside the bend before it");
            Assert.True(map.CornerAfter(at) - at >= BendLength, $"level {number}: {name} at {at:F0} is inside the bend after it");
            var next = hurting.Where(h => h.Far >= at).Select(h => h.Near - at).DefaultIfEmpty(float.PositiveInfinity).Min();
            Assert.True(next >= RespawnRunUp, $"level {number}: {name} at {at:F0} is {next:F0} units before a hazard");
        }
        if (hurting.Length > 0)
        {
            var first = hurting.Min(h => h.Near);
            Assert.True(checkpoints.Count(c => c.At < first) >= 2, $"level {number}: fewer than two checkpoints before the first hazard at {first:F0}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void PickUpsAndSpeedLanes_LieOnTheRoad_OutOfHarmsWay(int number)
    {
        var map = new CourseMap(ShippedLevels.Template(number));
        var hurting = map.Spans.Where(s => s.Thing.Hurts).ToArray();

        foreach (var help in map.Spans.Where(s => s.Thing.Kind is CourseThingKind.PickUp or CourseThingKind.SpeedZone))
        {
            Assert.InRange(help.Centre.Offset, -HalfWidth, HalfWidth);
            Assert.InRange(help.Centre.Progress, 0f, map.Finish);
            var harm = hurting.FirstOrDefault(h => h.Near - ChairClearance <= help.Far && help.Near <= h.Far + ChairClearance
                && h.Left - ChairClearance <= help.Right && help.Left <= h.Right + ChairClearance);
            Assert.True(harm.Thing.Source is null, $"level {number}: {help.Thing.Source.Name} at {help.Centre.Progress:F0} overlaps {harm.Thing.Source?.Name}");
        }
    }

    /// <summary>The widest free stretch of [-half-width, half-width] once the blocked intervals are taken out.</summary>
    private static float FreeWidth((float Left, float Right)[] blocked)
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

    /// <summary>A level's pieces placed on its course line: where along it each begins and ends, and how far across it reaches.</summary>
    private sealed class CourseMap
    {
        private readonly CourseLine course;
        private readonly float[] corners;

        public CourseMap(SceneObject level)
        {
            course = ShippedLevels.Course(level);
            Finish = course.FinishProgress;
            corners = level.GetComponentsInChildren<MoveRotationChangeComponent>().Select(t => ProgressOf(t.Transform.Position)).Order().ToArray();
            Spans = CourseSurvey.Things(level).Where(t => t.Kind != CourseThingKind.Chair).Select(Span).ToArray();
        }

        public float Finish { get; }
        public Span[] Spans { get; }

        public float ProgressOf(Vector3 point)
        {
            var piece = -1;
            return course.Project(point, ref piece, out _);
        }

        /// <summary>The last corner at or before <paramref name="progress"/>; the start (0) when there is none.</summary>
        public float CornerBefore(float progress) => corners.Where(c => c <= progress).DefaultIfEmpty(0f).Max();

        public float CornerAfter(float progress) => corners.Where(c => c > progress).DefaultIfEmpty(float.PositiveInfinity).Min();

        private Span Span(CourseThing thing)
        {
            var places = thing.Outline.Select(Place).ToArray();
            return new Span(thing, places.Min(p => p.Progress), places.Max(p => p.Progress),
                places.Min(p => p.Offset), places.Max(p => p.Offset), Place(thing.Outline.Aggregate((a, b) => a + b) / thing.Outline.Length));
        }

        private (float Progress, float Offset) Place(Vector2 ground)
        {
            var piece = -1;
            var progress = course.Project(new Vector3(ground.X, 0f, ground.Y), ref piece, out var offset);
            return (progress, offset);
        }
    }

    private readonly record struct Span(CourseThing Thing, float Near, float Far, float Left, float Right, (float Progress, float Offset) Centre);
}
