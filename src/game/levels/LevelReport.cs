/*
 * Turns the measures a finished LevelCheck already holds into indented text, working out no rule
 * of its own. Lines yields a heading, the measures in a fixed order, then the verdict, and its two
 * private helpers keep the number formatting uniform.
 */
namespace Foamride.Game;

/// <summary>A level check as lines of text for a designer: the measures, then each broken rule or "ok".</summary>
public static class LevelReport
{
    public static IEnumerable<string> Lines(string file, LevelCheck check)
    {
        yield return $"{file}: {check.Name}";
        // Without exactly one finish the course line has no end and its length is infinite, so the
        // measures are skipped; the broken finish rule still prints below.
        if (check.Finishes == 1)
        {
            yield return F("  length {0:F0} units, {1:F1} s at top speed ({2:F0} units/s)", check.Length, check.TimeAtTopSpeed, check.Fuel.TopSpeed);
            // The offered sum ignores the tank's limit while the ride clamps to it, so offered
            // minus needed can exceed what is left.
            yield return F("  fuel: {0:F0} needed at top speed, {1} offered ({2} at the start + {3} pick-ups); {4}", check.FuelNeeded, check.FuelOffered,
                check.Fuel.StartFuel, check.FuelAdditions.Length,
                check.RunsDryAt is { } dry ? F("runs dry at {0:F0}", dry) : F("{0:F0} left at the finish", check.FuelAtFinish));
            if (check.Sights.Length > 0 && check.Sights.MinBy(s => s.Sight) is var least)
                yield return F("  hazards in view: shortest {0:F2} s at {1:F0} units/s ({2} at {3:F0}, {4:F0} units past the bend or start)",
                    LevelCheck.SecondsInView(least.Sight), LevelRules.BoostedTopSpeed, least.Name, least.At, least.Sight);
            else
                yield return "  hazards in view: no hazards";
            if (check.ClearLine.Length > 0)
            {
                // Ties go to the earliest sample. A hazard narrows the line from 0.5 units before
                // its near edge but is named only between its edges: one starting at 100 already
                // narrows the sample at 99.5, which then has no name to print.
                var narrowest = check.ClearLine.MinBy(s => s.FreeWidth);
                yield return F("  clear line: narrowest {0:F1} units at {1:F1}{2}", narrowest.FreeWidth, narrowest.Progress,
                    narrowest.HazardsThere.Length > 0 ? $" ({string.Join(", ", narrowest.HazardsThere)})" : "");
            }
            yield return $"  checkpoints: {check.Checkpoints.Length}, {check.CheckpointsBeforeFirstHazard} before the first hazard";
            foreach (var c in check.Checkpoints)
                yield return F("    {0} at {1:F0}: {2:F0} past the bend or start, {3} to the next bend, {4} to the next hazard",
                    c.Name, c.At, c.FromBendBefore, Distance(c.ToBendAfter), Distance(c.ToNextHazard));
            var harmed = check.Helps.Where(h => h.Harm is not null).ToArray();
            yield return harmed.Length == 0
                ? $"  pick-ups and speed lanes in harm's way: none of {check.Helps.Length}"
                : $"  pick-ups and speed lanes in harm's way: {string.Join(", ", harmed.Select(h => $"{h.Name} (overlaps {h.Harm})"))}";
        }
        if (check.Problems.Count == 0) yield return "  ok: no rule broken";
        foreach (var problem in check.Problems) yield return $"  BROKEN {problem}";
    }

    /// <summary>
    /// A checkpoint with no hazard ahead carries positive infinity, shown as "none".
    /// </summary>
    private static string Distance(float units) => float.IsFinite(units) ? units.ToString("F0", CultureInfo.InvariantCulture) : "none";

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
