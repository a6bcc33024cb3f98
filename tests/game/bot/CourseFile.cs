using System.Globalization;
using System.Text;

namespace Foamride.Game.Tests.Bot;

/// <summary>
/// Writes a level file the way the shipped levels are authored: straights of shipped road pieces that meet at
/// turn triggers, the course bent in the level's space (past a corner everything sits at the corner plus the
/// new heading turned offset), with the shipped start lights, pick-ups, props and finish, and obstacles and lose
/// zones as the authoring notes make them. Places on the course are given as (along, across) from the start.
/// </summary>
internal sealed class CourseFile
{
    private readonly List<(float Length, float Turn)> straights = new();
    private readonly List<string> objects = new();
    private readonly List<(int From, float Along0, float Along1)> holes = new();
    private int checkPoints;

    /// <summary>The name of the level's root object, which references inside the level start from.</summary>
    public const string LevelName = "Bot test";

    /// <summary>A straight of <paramref name="length"/> units, after which the course turns by <paramref name="turn"/> degrees (+ toward +X).</summary>
    public CourseFile Straight(float length, float turn = 0f)
    {
        straights.Add((length, turn));
        return this;
    }

    public CourseFile Obstacle(float along, float across, float width, float depth = 1f) =>
        Place(along, across, (p, yaw) => $$$"""{"name": "Block", "layer": 7, "transform": {"position": {{{V(p.X, 0.6f, p.Y)}}}, "rotation": [0, {{{F(yaw)}}}, 0], "scale": {{{V(width, 1.2f, depth)}}}}, "components": [{"class": "BoxCollider"}, {"class": "Obstacle"}]}""");

    public CourseFile LoseZone(float along, float across, float width, float depth, float height = 0.5f) =>
        Place(along, across, (p, yaw) => $$$"""{"name": "LoseZone", "transform": {"position": {{{V(p.X, height, p.Y)}}}, "rotation": [0, {{{F(yaw)}}}, 0], "scale": {{{V(width, 1f, depth)}}}}, "components": [{"class": "BoxCollider", "fields": {"IsTrigger": true}}, {"class": "LoseZoneComponent"}]}""");

    /// <summary>A checkpoint across the road, its respawn marker a unit past it on the centre line.</summary>
    public CourseFile CheckPoint(float along)
    {
        var name = $"CheckPoint {++checkPoints}";
        return Place(along, 0f, (p, yaw) => $$$$"""{"name": "{{{{name}}}}", "transform": {"position": {{{{V(p.X, 1f, p.Y)}}}}, "rotation": [0, {{{{F(yaw)}}}}, 0]}, "components": [{"class": "BoxCollider", "fields": {"IsTrigger": true, "Size": [8, 2, 1]}}, {"class": "CheckPointComponent", "fields": {"_checkPoint": {"ref": "{{{{LevelName}}}}/{{{{name}}}}/Respawn point"}}}], "children": [{"name": "Respawn point", "transform": {"position": [0, -0.9, 1]}}]}""");
    }

    public CourseFile PickUp(float along, float across) => Template("pickup-extinguisher", "PickUp", along, across);

    public CourseFile Crate(float along, float across) => Template("breakable-crate", "Crate", along, across);

    public CourseFile Finish(float along) => Template("finish-line", "Finish", along, 0f);

    /// <summary>Leaves the road out from <paramref name="along0"/> to <paramref name="along1"/> on the left half (x below 0), with a lose zone below the gap.</summary>
    public CourseFile HoleOnTheLeft(float along0, float along1)
    {
        holes.Add((0, along0, along1));
        return LoseZone((along0 + along1) / 2f, -2f, 4f, along1 - along0, height: -2f);
    }

    public string Text()
    {
        var parts = new List<string>();
        var (start, heading, progress) = (Vector2.Zero, 0f, 0f);
        for (var i = 0; i < straights.Count; i++)
        {
            var (length, turn) = straights[i];
            var last = i == straights.Count - 1;
            // The first straight reaches back behind the start; each runs on past its corner over the junction.
            for (var a = i == 0 ? -40f : 0f; a < length + (last ? 60f : 8f); a += 20f)
            {
                var hole = holes.FirstOrDefault(h => progress + a < h.Along1 && progress + a + 20f > h.Along0);
                if (hole.Along1 > hole.Along0)
                {
                    parts.Add(RoadHalves(start, heading, a, progress, hole.Along0, hole.Along1));
                    continue;
                }
                var p = start + a * Forward(heading);
                parts.Add($$$"""{"place": "templates/road-straight.json", "name": "Road", "transform": {"position": {{{V(p.X, 0f, p.Y)}}}, "rotation": [0, {{{F(heading)}}}, 0]}}""");
            }
            var corner = start + length * Forward(heading);
            if (!last)
                parts.Add($$$"""{"name": "Turn", "transform": {"position": {{{V(corner.X, 0.5f, corner.Y)}}}, "rotation": [0, {{{F(heading)}}}, 0]}, "components": [{"class": "BoxCollider", "fields": {"IsTrigger": true, "Size": [8, 2, 1]}}, {"class": "MoveRotationChangeComponent", "fields": {"_deltaRotationY": {{{F(-turn)}}}}}]}""");
            (start, heading, progress) = (corner, heading + turn, progress + length);
        }
        parts.Add("""{"place": "templates/start-lights.json", "name": "StartLights", "transform": {"position": [5, 0, 5]}}""");
        parts.AddRange(objects);
        return $$$"""{"objects": [{"name": "{{{LevelName}}}", "children": [{{{string.Join(",\n", parts)}}}]}]}""";
    }

    /// <summary>A 20-unit piece of plain steering surface with the left half missing where a hole overlaps it.</summary>
    private static string RoadHalves(Vector2 start, float heading, float a, float progress, float hole0, float hole1)
    {
        var pieces = new List<string>();
        void Box(float along0, float along1, float across0, float across1)
        {
            if (along1 <= along0) return;
            var centre = start + (along0 + along1) / 2f * Forward(heading) + (across0 + across1) / 2f * Right(heading);
            pieces.Add($$$"""{"name": "Asphalt", "layer": 6, "transform": {"position": {{{V(centre.X, -0.5f, centre.Y)}}}, "rotation": [0, {{{F(heading)}}}, 0], "scale": {{{V(across1 - across0, 1f, along1 - along0)}}}}, "components": [{"class": "BoxCollider"}]}""");
        }
        var from = Math.Max(a, hole0 - progress);
        var to = Math.Min(a + 20f, hole1 - progress);
        Box(a, a + 20f, 0f, 4f);
        Box(a, from, -4f, 0f);
        Box(to, a + 20f, -4f, 0f);
        return string.Join(",\n", pieces);
    }

    private CourseFile Template(string template, string name, float along, float across) =>
        Place(along, across, (p, yaw) => $$$"""{"place": "templates/{{{template}}}.json", "name": "{{{name}}}", "transform": {"position": {{{V(p.X, 0f, p.Y)}}}, "rotation": [0, {{{F(yaw)}}}, 0]}}""");

    /// <summary>Adds an object at a course place, given its level position and the heading there.</summary>
    private CourseFile Place(float along, float across, Func<Vector2, float, string> write)
    {
        var (start, heading) = (Vector2.Zero, 0f);
        for (var i = 0; i < straights.Count; i++)
        {
            var (length, turn) = straights[i];
            if (along < length || i == straights.Count - 1) break;
            start += length * Forward(heading);
            along -= length;
            heading += turn;
        }
        objects.Add(write(start + along * Forward(heading) + across * Right(heading), heading));
        return this;
    }

    private static Vector2 Forward(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));

    private static Vector2 Right(float yaw) => new(MathF.Cos(yaw * MathF.PI / 180f), -MathF.Sin(yaw * MathF.PI / 180f));

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string V(float x, float y, float z) => new StringBuilder("[").Append(F(x)).Append(", ").Append(F(y)).Append(", ").Append(F(z)).Append(']').ToString();
}
