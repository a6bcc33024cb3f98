using System.Numerics;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Render;

/// <summary>
/// Indexed low-poly mesh data of one primitive, in its own unit space (see <see cref="Primitive"/>).
/// Triangles wind so that cross(b - a, c - a) points out of the shape; normals are unit length.
/// </summary>
internal sealed class PrimitiveShape
{
    internal PrimitiveShape(Vector3[] positions, Vector3[] normals, ushort[] indices, float boundingRadius)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        BoundingRadius = boundingRadius;
        HalfExtents = new Vector3(positions.Max(p => MathF.Abs(p.X)), positions.Max(p => MathF.Abs(p.Y)), positions.Max(p => MathF.Abs(p.Z)));
        TrianglePlanes = new Vector4[indices.Length / 3];
        for (var t = 0; t < TrianglePlanes.Length; t++)
        {
            var a = positions[indices[3 * t]];
            var face = Vector3.Cross(positions[indices[3 * t + 1]] - a, positions[indices[3 * t + 2]] - a);
            var n = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.Zero;
            TrianglePlanes[t] = new Vector4(n, -Vector3.Dot(n, a));
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>
    /// Each triangle's plane as (unit outward normal, -offset): its dot product with a point (x, y, z, 1) is the
    /// point's height above the face, and with a direction (x, y, z, 0) how far the direction points out of it.
    /// A zero-area triangle has a zero plane.
    /// </summary>
    public Vector4[] TrianglePlanes { get; }

    /// <summary>Radius of a sphere about the origin that holds every vertex.</summary>
    public float BoundingRadius { get; }

    /// <summary>Half size of the box about the origin that holds every vertex.</summary>
    public Vector3 HalfExtents { get; }

    public int VertexCount => Positions.Length;

    private static readonly PrimitiveShape[] Shapes = Build();

    /// <summary>The shared shape of a primitive; built once per process.</summary>
    public static PrimitiveShape Of(Primitive primitive) => Shapes[(int)primitive];

    private static PrimitiveShape[] Build()
    {
        var shapes = new PrimitiveShape[Enum.GetValues<Primitive>().Length];
        shapes[(int)Primitive.Box] = ShapeBuilder.Box();
        shapes[(int)Primitive.Sphere] = ShapeBuilder.Sphere(rings: 6, slices: 12);
        shapes[(int)Primitive.Cylinder] = ShapeBuilder.Cylinder(slices: 12);
        shapes[(int)Primitive.Capsule] = ShapeBuilder.Capsule(rings: 6, slices: 12);
        shapes[(int)Primitive.Plane] = ShapeBuilder.Plane();
        shapes[(int)Primitive.Cone] = ShapeBuilder.Cone(slices: 12);
        return shapes;
    }
}
