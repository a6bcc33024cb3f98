/*
 * Generates the vertex and index arrays behind the shared primitive shapes. Each static factory
 * makes its own builder, appends geometry through Face, Revolve and Cap, and ends with Finish,
 * which copies the lists into a PrimitiveShape. Those three helpers send vertices through Add and
 * index triples through Triangle, so one shape can combine several of them, as the cylinder does
 * with its side and two caps. Triangles wind counter-clockwise seen from outside, which back-face
 * culling and the shadowless side of the view depend on.
 */
using System.Numerics;

namespace Foamride.Desktop.Render;

/// <summary>Builds the primitive shapes: boxes and planes from faces, round shapes as profiles turned about +Y.</summary>
internal sealed class ShapeBuilder
{
    /// <summary>
    /// Positions and normals grow in step, one entry each per vertex, so one index addresses both.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    /// <summary>
    /// Faces share no vertices, giving 24 in all, because each corner needs a separate normal per
    /// face to look flat.
    /// </summary>
    public static PrimitiveShape Box()
    {
        var b = new ShapeBuilder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // u x v = n keeps the corners counter-clockwise around the outward normal.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y) : new Vector3(0, 1, 0);
            // u must not be parallel to n, hence the switch to Z for the ±Y faces: n = +Y gives u
            // = +Z and v = +X, and Z x X is +Y again.
            var v = Vector3.Cross(n, u);
            b.Face(n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
        return b.Finish();
    }

    public static PrimitiveShape Plane()
    {
        var b = new ShapeBuilder();
        b.Face(Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0, 0), Vector3.UnitY);
        return b.Finish();
    }

    public static PrimitiveShape Sphere(int rings, int slices)
    {
        var b = new ShapeBuilder();
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            // Runs from the north pole (i = 0) to the south pole, so 6 rings give 7 profile
            // points.
            var lat = MathF.PI / 2 - MathF.PI * i / rings;
            profile.Add(new ProfilePoint(0.5f * MathF.Cos(lat), 0.5f * MathF.Sin(lat), MathF.Cos(lat), MathF.Sin(lat)));
        }
        b.Revolve(profile, slices);
        return b.Finish();
    }

    /// <summary>Two half spheres of radius 0.5 joined by a straight band; 2 units tall.</summary>
    public static PrimitiveShape Capsule(int rings, int slices)
    {
        var b = new ShapeBuilder();
        var profile = new List<ProfilePoint>();
        // Rings are shared between the halves, so an odd count rounds down and at least 2 are
        // needed to keep the divisions by half defined.
        var half = rings / 2;
        for (var i = 0; i <= half; i++)
        {
            var lat = MathF.PI / 2 * (1 - (float)i / half);
            profile.Add(new ProfilePoint(0.5f * MathF.Cos(lat), 0.5f + 0.5f * MathF.Sin(lat), MathF.Cos(lat), MathF.Sin(lat)));
        }
        // Starts at the equator again, 1 unit lower; the gap between the two equator points
        // becomes the straight band.
        for (var i = 0; i <= half; i++)
        {
            var lat = -MathF.PI / 2 * i / half;
            profile.Add(new ProfilePoint(0.5f * MathF.Cos(lat), -0.5f + 0.5f * MathF.Sin(lat), MathF.Cos(lat), MathF.Sin(lat)));
        }
        b.Revolve(profile, slices);
        return b.Finish();
    }

    public static PrimitiveShape Cylinder(int slices)
    {
        var b = new ShapeBuilder();
        b.Revolve(new List<ProfilePoint> { new(0.5f, 0.5f, 1, 0), new(0.5f, -0.5f, 1, 0) }, slices);
        // Caps add their own rim vertices, since the side's normals point outward and would round
        // off the edge.
        b.Cap(0.5f, 0.5f, slices, up: true);
        b.Cap(-0.5f, 0.5f, slices, up: false);
        return b.Finish();
    }

    public static PrimitiveShape Cone(int slices)
    {
        var b = new ShapeBuilder();
        // The side runs 0.5 out for every 1 down, so its outward normal leans (1, 0.5).
        var n = Vector2.Normalize(new Vector2(1, 0.5f));
        b.Revolve(new List<ProfilePoint> { new(0, 0.5f, n.X, n.Y), new(0.5f, -0.5f, n.X, n.Y) }, slices);
        b.Cap(-0.5f, 0.5f, slices, up: false);
        return b.Finish();
    }

    /// <summary>A quad around centre c spanned by ±u and ±v, facing n (u x v must equal n's direction).</summary>
    private void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
    {
        var first = Add(c - u - v, n);
        Add(c + u - v, n);
        Add(c + u + v, n);
        Add(c - u + v, n);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Turns a top-to-bottom profile about +Y; angle 0 points along +Z and grows toward +X.</summary>
    private void Revolve(List<ProfilePoint> profile, int slices)
    {
        var first = positions.Count;
        foreach (var p in profile)
        {
            // The extra column repeats angle 0 at the seam, so j + 1 below needs no wrap-around.
            for (var j = 0; j <= slices; j++)
            {
                var a = MathF.Tau * j / slices;
                var (s, c) = MathF.SinCos(a);
                Add(new Vector3(p.Radius * s, p.Y, p.Radius * c), Vector3.Normalize(new Vector3(p.NormalOut * s, p.NormalUp, p.NormalOut * c)));
            }
        }
        var row = slices + 1;
        for (var i = 0; i < profile.Count - 1; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var upper = first + i * row + j;
                var lower = upper + row;
                // A profile point on the axis collapses its edge, so that triangle is skipped. The
                // test is > 0 because the cosine at a pole comes out as about -4e-8, not exactly
                // 0. With 12 slices, i = 1 and j = 2 give upper 15 and lower 28, hence triangles
                // 15, 28, 16 and 16, 28, 29.
                if (profile[i].Radius > 0) Triangle(upper, lower, upper + 1);
                if (profile[i + 1].Radius > 0) Triangle(upper + 1, lower, lower + 1);
            }
        }
    }

    private void Cap(float y, float radius, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Add(new Vector3(0, y, 0), n);
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / slices);
            Add(new Vector3(radius * s, y, radius * c), n);
        }
        for (var j = 0; j < slices; j++)
        {
            // Rim angles grow from +Z toward +X, which is counter-clockwise seen from above; the
            // lower cap swaps the two rim vertices to face down.
            if (up) Triangle(centre, centre + 1 + j, centre + 2 + j);
            else Triangle(centre, centre + 2 + j, centre + 1 + j);
        }
    }

    private int Add(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        // Indices are 16-bit, so a shape must stay within 65,536 vertices; a sphere of 6 rings and
        // 12 slices has 91.
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private PrimitiveShape Finish()
    {
        // Measured from the origin, not the shape's centre of mass, and needs at least one vertex;
        // the box gives about 0.866.
        var radius = positions.Max(p => p.Length());
        return new PrimitiveShape(positions.ToArray(), normals.ToArray(), indices.ToArray(), radius);
    }

    /// <param name="Radius">distance from the Y axis</param>
    /// <param name="NormalOut">outward (radial) part of the normal</param>
    /// <param name="NormalUp">upward part of the normal</param>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalOut, float NormalUp);
}
