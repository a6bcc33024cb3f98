namespace Foamride.Game;

/// <summary>A rule a level breaks, by its name, and where.</summary>
public readonly record struct LevelProblem(string Rule, string Detail)
{
    public override string ToString() => $"{Rule}: {Detail}";
}

/// <summary>
/// A level measured as its file lays it out: its length and time at top speed, its fuel, how long each hazard
/// is in view, the narrowest clear line, its checkpoints and pick-ups; and the rules it breaks. What the
/// level tests assert and what <c>check-level</c> prints are these same measures.
/// </summary>
public sealed class LevelCheck
{
    public const string StartRule = "one-start";
    public const string FinishRule = "one-finish";
    public const string SightRule = "hazard-in-view";
    public const string ClearLineRule = "clear-line";
    public const string CheckpointBendRule = "checkpoint-off-bends";
    public const string CheckpointHazardRule = "checkpoint-clear-of-hazards";
    public const string CheckpointsFirstRule = "checkpoints-before-first-hazard";
    public const string PickUpRoadRule = "pick-up-on-road";
    public const string PickUpHarmRule = "pick-up-out-of-harm";
    public const string FuelRule = "fuel-enough";

    private readonly List<LevelProblem> _problems = new();
    private readonly SceneObject _level;

    public LevelCheck(SceneObject level, FuelRules fuel)
    {
        Name = level.Name;
        _level = level;
        Fuel = fuel;
        Starts = level.GetComponentsInChildren<TrafficLightsComponent>(includeInactive: true).Count;
        Finishes = level.GetComponentsInChildren<FinishTriggerComponent>(includeInactive: true).Count;
        Map = new CourseSpans(level);
        var hurting = Map.Spans.Where(s => s.Thing.Hurts).ToArray();
        FirstHazard = hurting.Length > 0 ? hurting.Min(h => h.Near) : null;
        Sights = Map.Spans.Where(s => s.Thing.Hurts || s.Thing.Kind == CourseThingKind.Prop)
            .Select(h => new HazardSight(Label(h.Thing.Source), h.Near, h.Near - Map.CornerBefore(h.Near))).ToArray();
        ClearLine = MeasureClearLine(hurting);
        Checkpoints = level.GetComponentsInChildren<CheckPointComponent>()
            .Select(c => (Name: Label(c.SceneObject), At: Map.ProgressOf(c.Transform.Position))).OrderBy(c => c.At)
            .Select(c => new CheckpointPlace(c.Name, c.At, c.At - Map.CornerBefore(c.At), Map.CornerAfter(c.At) - c.At,
                hurting.Where(h => h.Far >= c.At).Select(h => h.Near - c.At).DefaultIfEmpty(float.PositiveInfinity).Min()))
            .ToArray();
        Helps = Map.Spans.Where(s => s.Thing.Kind is CourseThingKind.PickUp or CourseThingKind.SpeedZone)
            .Select(help => new HelpPlace(Label(help.Thing.Source), help.Thing.Kind, help.Centre.Progress, help.Centre.Offset, Harm(help, hurting)))
            .ToArray();
        FuelAdditions = Map.Spans.Where(s => s.Thing.Kind == CourseThingKind.PickUp && s.Centre.Progress >= 0f && s.Centre.Progress <= Map.Finish)
            .OrderBy(s => s.Centre.Progress)
            .Select(s => (s.Centre.Progress, s.Thing.Source.GetComponent<FireExtinguisherComponent>()?.FuelAddition ?? 0)).ToArray();
        FuelAtFinish = RideFuel(out var dryAt);
        RunsDryAt = dryAt;
        Judge();
    }

    public string Name { get; }
    public FuelRules Fuel { get; }
    public CourseSpans Map { get; }
    public int Starts { get; }
    public int Finishes { get; }

    /// <summary>Units from the start to the finish; infinite without one.</summary>
    public float Length => Map.Finish;

    /// <summary>Seconds from the start to the finish at the base top speed all the way: the least a ride can take.</summary>
    public float TimeAtTopSpeed => Length / Fuel.TopSpeed;

    /// <summary>Fuel a ride holding all the way at the top speed burns.</summary>
    public float FuelNeeded => Fuel.Burnt(Length);

    /// <summary>The start fuel and every pick-up's, whatever the tank holds of it.</summary>
    public int FuelOffered => Fuel.StartFuel + FuelAdditions.Sum(a => a.Fuel);

    /// <summary>The pick-ups between start and finish in course order: where and how much fuel.</summary>
    public (float Progress, int Fuel)[] FuelAdditions { get; }

    /// <summary>Fuel left at the finish riding at top speed, holding all the way and taking every pick-up (the tank clamps); below 0 when it runs dry.</summary>
    public float FuelAtFinish { get; }

    /// <summary>Where that ride runs dry, or null.</summary>
    public float? RunsDryAt { get; }

    /// <summary>Progress of the first hazard (obstacle or lose zone), or null.</summary>
    public float? FirstHazard { get; }

    public HazardSight[] Sights { get; }
    public ClearLineSample[] ClearLine { get; }
    public CheckpointPlace[] Checkpoints { get; }
    public HelpPlace[] Helps { get; }
    public int CheckpointsBeforeFirstHazard => FirstHazard is { } first ? Checkpoints.Count(c => c.At < first) : Checkpoints.Length;

    /// <summary>Each broken rule, in the order the rules are listed; empty for a fair level.</summary>
    public IReadOnlyList<LevelProblem> Problems => _problems;

    /// <summary>The seconds a hazard is in view, at the boosted top speed.</summary>
    public static float SecondsInView(float sight) => sight / LevelRules.BoostedTopSpeed;

    private ClearLineSample[] MeasureClearLine(CourseSpan[] hurting)
    {
        if (!float.IsFinite(Map.Finish)) return [];
        var samples = new List<ClearLineSample>();
        for (var progress = 0f; progress <= Map.Finish; progress += LevelRules.ClearLineStep)
        {
            var blocked = hurting.Where(h => h.Near - LevelRules.ChairClearance <= progress && progress <= h.Far + LevelRules.ChairClearance)
                .Select(h => (h.Left - LevelRules.ChairClearance, h.Right + LevelRules.ChairClearance));
            var there = hurting.Where(h => h.Near <= progress && progress <= h.Far).Select(h => Label(h.Thing.Source)).ToArray();
            samples.Add(new ClearLineSample(progress, LevelRules.FreeWidth(blocked), there));
        }
        return samples.ToArray();
    }

    private string? Harm(CourseSpan help, CourseSpan[] hurting)
    {
        const float c = LevelRules.ChairClearance;
        var harm = hurting.FirstOrDefault(h => h.Near - c <= help.Far && help.Near <= h.Far + c && h.Left - c <= help.Right && help.Left <= h.Right + c);
        return harm.Thing.Source is { } source ? Label(source) : null;
    }

    /// <summary>An object's path below the level's root ("Stretch 5/Narrow 740/LoseLeft"): the names a designer finds it by.</summary>
    private string Label(SceneObject obj) =>
        obj.Transform.Parent is { } parent && parent.SceneObject != _level ? $"{Label(parent.SceneObject)}/{obj.Name}" : obj.Name;

    private float RideFuel(out float? dryAt)
    {
        dryAt = null;
        if (!float.IsFinite(Length)) return float.NaN;
        var fuel = (float)Fuel.StartFuel;
        var at = 0f;
        foreach (var (progress, addition) in FuelAdditions.Append((Length, 0)))
        {
            var left = fuel - Fuel.Burnt(progress - at);
            if (left < 0f && dryAt is null) dryAt = at + fuel * Fuel.SecondsPerUnit * Fuel.TopSpeed;
            if (dryAt is not null) return left;
            fuel = MathF.Min(Fuel.Tank, left + addition);
            at = progress;
        }
        return fuel;
    }

    private void Judge()
    {
        if (Starts != 1) Add(StartRule, $"{Starts} traffic lights (needs exactly one)");
        if (Finishes != 1)
        {
            Add(FinishRule, $"{Finishes} finish triggers (needs exactly one); the course is measured no further");
            return;
        }
        foreach (var s in Sights.Where(s => s.Sight < LevelRules.BoostedTopSpeed * LevelRules.SightSeconds))
            Add(SightRule, $"{s.Name} at {s.At:F0} is {s.Sight:F0} units past the bend or start before it ({SecondsInView(s.Sight):F2} s in view, needs {LevelRules.SightSeconds} s)");
        foreach (var run in BlockedRuns())
            Add(ClearLineRule, $"no way past from {run.From:F1} to {run.To:F1} ({run.Names})");
        foreach (var c in Checkpoints)
        {
            if (c.FromBendBefore < LevelRules.BendLength) Add(CheckpointBendRule, $"{c.Name} at {c.At:F0} is inside the bend before it ({c.FromBendBefore:F0} units past it)");
            if (c.ToBendAfter < LevelRules.BendLength) Add(CheckpointBendRule, $"{c.Name} at {c.At:F0} is inside the bend after it ({c.ToBendAfter:F0} units before it)");
            if (c.ToNextHazard < LevelRules.RespawnRunUp) Add(CheckpointHazardRule, $"{c.Name} at {c.At:F0} is {c.ToNextHazard:F0} units before a hazard (needs {LevelRules.RespawnRunUp})");
        }
        if (FirstHazard is { } first && CheckpointsBeforeFirstHazard < LevelRules.CheckpointsBeforeFirstHazard)
            Add(CheckpointsFirstRule, $"{CheckpointsBeforeFirstHazard} checkpoints before the first hazard at {first:F0} (needs {LevelRules.CheckpointsBeforeFirstHazard})");
        foreach (var h in Helps)
        {
            if (h.Offset < -LevelRules.HalfWidth || h.Offset > LevelRules.HalfWidth || h.Progress < 0f || h.Progress > Length)
                Add(PickUpRoadRule, $"{h.Name} at {h.Progress:F0}, {h.Offset:F1} across, is off the road");
            if (h.Harm is { } harm) Add(PickUpHarmRule, $"{h.Name} at {h.Progress:F0} overlaps {harm}");
        }
        if (RunsDryAt is { } dry)
            Add(FuelRule, $"holding all the way at {Fuel.TopSpeed:F0} units/s and taking every pick-up, the tank runs dry at {dry:F0} of {Length:F0}");
    }

    /// <summary>The stretches of the clear-line samples with no way past, each with the hazards there.</summary>
    private IEnumerable<(float From, float To, string Names)> BlockedRuns()
    {
        (float From, float To, HashSet<string> Names)? run = null;
        foreach (var s in ClearLine)
        {
            if (s.FreeWidth > LevelRules.MinFreeWidth)
            {
                if (run is { } done) yield return (done.From, done.To, string.Join(", ", done.Names));
                run = null;
                continue;
            }
            run = run is { } open ? (open.From, s.Progress, open.Names) : (s.Progress, s.Progress, new HashSet<string>(StringComparer.Ordinal));
            run.Value.Names.UnionWith(s.HazardsThere);
        }
        if (run is { } last) yield return (last.From, last.To, string.Join(", ", last.Names));
    }

    private void Add(string rule, string detail) => _problems.Add(new LevelProblem(rule, detail));
}

/// <summary>A hazard or prop: where it begins, and how far (units) past the bend or start before it.</summary>
public readonly record struct HazardSight(string Name, float At, float Sight);

/// <summary>The widest way past at one place along the course, and the hazards there.</summary>
public readonly record struct ClearLineSample(float Progress, float FreeWidth, string[] HazardsThere);

/// <summary>A checkpoint's place and its distances to the bends either side and to the next hazard.</summary>
public readonly record struct CheckpointPlace(string Name, float At, float FromBendBefore, float ToBendAfter, float ToNextHazard);

/// <summary>A pick-up or speed lane: its middle on the course and the hazard it overlaps, if any.</summary>
public readonly record struct HelpPlace(string Name, CourseThingKind Kind, float Progress, float Offset, string? Harm);
