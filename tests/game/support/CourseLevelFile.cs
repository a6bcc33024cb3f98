using System.Globalization;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A level file of a test's own, laid out the way the shipped levels are: one root "Level 1" at the origin,
/// placed copies of the shipped road, and the course components spelled out (a turn trigger on a junction
/// pad, checkpoints with their respawn markers, obstacles). Positions are in level space, the course along
/// +Z; headings are degrees from +Z toward +X. The course is authored bent: past a bend of heading h the
/// road runs on along h, and the trigger's angle is -h.
/// </summary>
public sealed class CourseLevelFile
{
    public const string Root = "Level 1";
    private readonly List<string> objects = new();
    private int pieces;

    /// <summary><paramref name="count"/> pieces of the shipped 20-unit road from <paramref name="from"/> along <paramref name="heading"/>.</summary>
    public CourseLevelFile Straight(Vector3 from, float heading, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var at = Along(from, heading, 20f * i);
            objects.Add($$"""{ "place": "templates/road-straight.json", "name": "Road {{++pieces}}", "transform": { "position": {{V(at)}}, "rotation": [0, {{F(heading)}}, 0] } }""");
        }
        return this;
    }

    /// <summary>
    /// A bend at <paramref name="corner"/> to <paramref name="heading"/>, arriving along <paramref name="arriving"/>:
    /// the turn trigger across the road and an asphalt pad under the corner that covers the swept area.
    /// </summary>
    public CourseLevelFile Bend(string name, Vector3 corner, float arriving, float heading)
    {
        objects.Add($$"""
            { "name": "{{name}} pad", "layer": 6, "transform": { "position": {{V(corner + new Vector3(0f, -0.5f, 0f))}}, "rotation": [0, {{F((arriving + heading) / 2f)}}, 0], "scale": [10, 1, 10] },
              "components": [ { "class": "MeshRenderer", "fields": { "Primitive": "Box", "MainColor": [0.271, 0.29, 0.333] } }, { "class": "BoxCollider" } ] }
            """);
        objects.Add($$"""
            { "name": "{{name}}", "transform": { "position": {{V(corner)}}, "rotation": [0, {{F(arriving)}}, 0] },
              "components": [ { "class": "BoxCollider", "fields": { "Size": [8, 2, 0.5], "IsTrigger": true } },
                              { "class": "MoveRotationChangeComponent", "fields": { "_deltaRotationY": {{F(arriving - heading)}} } } ] }
            """);
        return this;
    }

    /// <summary>A checkpoint across the road at <paramref name="at"/>; its respawn marker stands a unit further on, 0.1 above the road.</summary>
    public CourseLevelFile CheckPoint(string name, Vector3 at, float heading)
    {
        objects.Add($$"""
            { "name": "{{name}}", "transform": { "position": {{V(at)}}, "rotation": [0, {{F(heading)}}, 0] },
              "components": [ { "class": "BoxCollider", "fields": { "Size": [8, 2, 0.5], "IsTrigger": true } },
                              { "class": "CheckPointComponent", "fields": { "_checkPoint": { "ref": "{{Root}}/{{name}}/Respawn point" } } } ],
              "children": [ { "name": "Respawn point", "transform": { "position": [0, 0.1, 1] } } ] }
            """);
        return this;
    }

    /// <summary>A wall of crates across the road, solid, on the layer enemies avoid.</summary>
    public CourseLevelFile Obstacle(string name, Vector3 at, float heading)
    {
        var crates = string.Join(", ", new[] { -3f, -1f, 1f, 3f }.Select(x =>
            $$"""{ "place": "templates/crate.json", "name": "Crate {{F(x)}}", "transform": { "position": [{{F(x)}}, 0, 0], "scale": [2.2, 1.55, 0.55] } }"""));
        objects.Add($$"""
            { "name": "{{name}}", "layer": 7, "transform": { "position": {{V(at)}}, "rotation": [0, {{F(heading)}}, 0] },
              "components": [ { "class": "BoxCollider", "fields": { "Center": [0, 0.7, 0], "Size": [8, 1.4, 0.5] } }, { "class": "Obstacle" } ],
              "children": [ {{crates}} ] }
            """);
        return this;
    }

    public string Text => $$"""{ "objects": [ { "name": "{{Root}}", "children": [ {{string.Join(",\n", objects)}} ] } ] }""";

    /// <summary>The point <paramref name="distance"/> on from <paramref name="from"/> along <paramref name="heading"/>.</summary>
    public static Vector3 Along(Vector3 from, float heading, float distance) =>
        from + Vector3.Transform(new Vector3(0f, 0f, distance), Mathx.AngleAxis(heading, Vector3.UnitY));

    private static string F(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}
