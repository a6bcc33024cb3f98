/*
 * Checks the unit meshes that PrimitiveShape.Of supplies. One table of half extents drives both
 * tests: the first compares size and centring, the second walks the index list through Triangles
 * and checks that winding and vertex normals agree and point outward.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Render;

public class PrimitiveShapeTests
{
    /// <summary>
    /// These are half sizes: the capsule is two units tall, and the plane has no thickness.
    /// </summary>
    public static TheoryData<Primitive, Vector3> Sizes => new()
    {
        { Primitive.Box, new Vector3(0.5f, 0.5f, 0.5f) },
        { Primitive.Sphere, new Vector3(0.5f, 0.5f, 0.5f) },
        { Primitive.Cylinder, new Vector3(0.5f, 0.5f, 0.5f) },
        { Primitive.Capsule, new Vector3(0.5f, 1f, 0.5f) },
        { Primitive.Plane, new Vector3(0.5f, 0f, 0.5f) },
        { Primitive.Cone, new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Shape_IsCentredAndOneUnitAcross(Primitive primitive, Vector3 half)
    {
        var shape = PrimitiveShape.Of(primitive);
        Assert.Equal(half.X, shape.HalfExtents.X, 3);
        Assert.Equal(half.Y, shape.HalfExtents.Y, 3);
        Assert.Equal(half.Z, shape.HalfExtents.Z, 3);
        var min = shape.Positions.Aggregate(Vector3.Min);
        var max = shape.Positions.Aggregate(Vector3.Max);
        // In a centred shape the lowest and highest corners cancel, so their sum is zero.
        Assert.True(Vector3.Distance(min + max, Vector3.Zero) < 1e-4f, $"{primitive} is off centre: {min}..{max}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Triangles_FaceOutward_AndAgreeWithTheirNormals(Primitive primitive, Vector3 _)
    {
        var shape = PrimitiveShape.Of(primitive);
        Assert.True(shape.VertexCount < 300, "primitives stay low-poly");
        var triangles = 0;
        foreach (var (a, b, c, face) in Triangles(shape))
        {
            if (face.Length() < 1e-7f) continue;
            triangles++;
            var centroid = (shape.Positions[a] + shape.Positions[b] + shape.Positions[c]) / 3;
            // The plane lies at y = 0, so its centroids are at right angles to its faces and would
            // give a dot product of 0; up serves as outward instead.
            var outward = primitive == Primitive.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{primitive}: triangle {a},{b},{c} faces inward");
            foreach (var i in new[] { a, b, c })
            {
                Assert.Equal(1f, shape.Normals[i].Length(), 3);
                Assert.True(Vector3.Dot(shape.Normals[i], face) > 0, $"{primitive}: normal of vertex {i} disagrees with its face");
            }
        }
        // Keeps the test from passing when nearly every triangle was skipped as collapsed.
        Assert.True(triangles >= 2);
    }

    /// <summary>
    /// Takes the indices three at a time. The cross product is not normalised: its length is twice
    /// the triangle's area, which lets the caller spot collapsed triangles.
    /// </summary>
    internal static IEnumerable<(int a, int b, int c, Vector3 face)> Triangles(PrimitiveShape shape)
    {
        for (var i = 0; i < shape.Indices.Length; i += 3)
        {
            int a = shape.Indices[i], b = shape.Indices[i + 1], c = shape.Indices[i + 2];
            var p = shape.Positions;
            yield return (a, b, c, Vector3.Cross(p[b] - p[a], p[c] - p[a]));
        }
    }
}
