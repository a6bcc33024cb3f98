using System.Numerics;

namespace Foamride.Desktop.Render;

/// <summary>RGBA, one byte a channel, in the order the GPU reads vertex colours.</summary>
internal readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static Rgba8 From(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>
/// The world's triangles for one frame, already moved into world space on the CPU, in chunks of at most
/// 65,535 vertices (16-bit indices). Under a software GL every draw call costs about 10 µs whatever its size,
/// so the renderer sends a whole frame in a few large draws instead of one per object.
/// </summary>
internal sealed class GeometryBatch
{
    /// <summary>Vertices per chunk; 16-bit indices reach 65,535.</summary>
    public const int ChunkVertices = 65535;

    /// <summary>Indices per chunk: room for two triangles a vertex, more than any primitive needs.</summary>
    public const int ChunkIndices = ChunkVertices * 6;

    private readonly List<Chunk> chunks = new();
    private int used;

    /// <param name="textured">Whether the chunks carry texture coordinates (soft quads need them; shapes do not).</param>
    public GeometryBatch(bool textured = false) => Textured = textured;

    /// <summary>Chunks carry <see cref="Chunk.TexCoords"/>; only <see cref="AddSoftQuad"/> fills them.</summary>
    public bool Textured { get; }

    /// <summary>Chunks filled this frame, in order; only the first <see cref="ChunkCount"/> hold data.</summary>
    public IReadOnlyList<Chunk> Chunks => chunks;
    public int ChunkCount => used;

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }

    public void Clear()
    {
        for (var i = 0; i < used; i++) chunks[i].Reset();
        used = 0;
        VertexCount = 0;
        TriangleCount = 0;
    }

    /// <summary>
    /// Adds a primitive moved by <paramref name="world"/> (row-vector matrix). An unlit shape gets zero
    /// normals, which the lit shader reads as "draw the plain colour". A mirroring matrix (negative
    /// determinant) has its triangles turned round so that they still face out.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Rgba8 color, bool unlit)
    {
        var chunk = ChunkWithRoom(shape.VertexCount, shape.Indices.Length);
        var baseVertex = chunk.VertexCount;
        var positions = shape.Positions;
        var normals = shape.Normals;
        var n = positions.Length;
        var outPos = chunk.Positions.AsSpan(baseVertex, n);
        var outNrm = chunk.Normals.AsSpan(baseVertex, n);
        var outCol = chunk.Colors.AsSpan(baseVertex, n);
        for (var i = 0; i < n; i++) outPos[i] = Vector3.Transform(positions[i], world);
        outCol.Fill(color);

        var mirrored = world.GetDeterminant() < 0;
        if (unlit)
        {
            outNrm.Clear();
        }
        else
        {
            // Normals go through the inverse transpose so that uneven scale keeps them perpendicular to the faces.
            if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < n; i++)
            {
                var v = Vector3.TransformNormal(normals[i], normalMatrix);
                var len = v.Length();
                outNrm[i] = len > 1e-12f ? v / len : Vector3.UnitY;
            }
        }

        var indices = shape.Indices;
        var outIdx = chunk.Indices.AsSpan(chunk.IndexCount, indices.Length);
        if (!mirrored)
        {
            for (var i = 0; i < indices.Length; i++) outIdx[i] = (ushort)(indices[i] + baseVertex);
        }
        else
        {
            for (var i = 0; i < indices.Length; i += 3)
            {
                outIdx[i] = (ushort)(indices[i] + baseVertex);
                outIdx[i + 1] = (ushort)(indices[i + 2] + baseVertex);
                outIdx[i + 2] = (ushort)(indices[i + 1] + baseVertex);
            }
        }
        chunk.VertexCount += n;
        chunk.IndexCount += indices.Length;
        VertexCount += n;
        TriangleCount += indices.Length / 3;
    }

    /// <summary>A flat fan in the XZ plane at <paramref name="centre"/>: solid colour in the middle fading to clear at the rim.</summary>
    public void AddSoftDisc(Vector3 centre, float radius, Rgba8 color, int segments = 20) =>
        // The same fan as a sprite spanned by X and Z; this order of the two axes makes it face up (+Y).
        AddSoftSprite(centre, radius, Vector3.UnitX, Vector3.UnitZ, color, segments);

    /// <summary>
    /// A soft round sprite facing the viewer: a fan spanned by <paramref name="right"/> and <paramref name="up"/>
    /// (unit, in the view's plane), solid at the centre and clear at the rim, so it needs no texture.
    /// </summary>
    public void AddSoftSprite(Vector3 centre, float radius, Vector3 right, Vector3 up, Rgba8 color, int segments = 6)
    {
        var chunk = ChunkWithRoom(segments + 1, segments * 3);
        var first = chunk.VertexCount;
        chunk.Positions[first] = centre;
        chunk.Normals[first] = Vector3.Zero;
        chunk.Colors[first] = color;
        var rim = color with { A = 0 };
        for (var j = 0; j < segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            chunk.Positions[first + 1 + j] = centre + (right * c + up * s) * radius;
            chunk.Normals[first + 1 + j] = Vector3.Zero;
            chunk.Colors[first + 1 + j] = rim;
        }
        for (var j = 0; j < segments; j++)
        {
            // Counter-clockwise as seen from the viewer (right x up points at the viewer in this left-handed world).
            var k = chunk.IndexCount + j * 3;
            chunk.Indices[k] = (ushort)first;
            chunk.Indices[k + 1] = (ushort)(first + 1 + (j + 1) % segments);
            chunk.Indices[k + 2] = (ushort)(first + 1 + j);
        }
        chunk.VertexCount += segments + 1;
        chunk.IndexCount += segments * 3;
        VertexCount += segments + 1;
        TriangleCount += segments;
    }

    /// <summary>
    /// A soft quad's reach for a six-sided fan sprite of radius 1 holding the same light: the fan's alpha is a
    /// pyramid (hexagon 2.598 r^2, a third of it: 0.866 r^2), the quad's a round cone (pi R^2 / 3); equal at R = 0.909 r.
    /// </summary>
    public const float QuadRadiusPerFanRadius = 0.909f;

    /// <summary>
    /// A soft round sprite as one two-triangle quad spanned by <paramref name="right"/> and <paramref name="up"/>:
    /// the soft-sprite shader fades it round by its texture coordinates, in a third of a fan's triangles.
    /// </summary>
    public void AddSoftQuad(Vector3 centre, float radius, Vector3 right, Vector3 up, Rgba8 color)
    {
        if (!Textured) throw new InvalidOperationException("Soft quads need a batch made with texture coordinates.");
        var chunk = ChunkWithRoom(4, 6);
        var first = chunk.VertexCount;
        var r = right * radius;
        var u = up * radius;
        // Corners in the order of growing angle, as the fan's rim: lower left, lower right, upper right, upper left.
        chunk.Positions[first] = centre - r - u;
        chunk.Positions[first + 1] = centre + r - u;
        chunk.Positions[first + 2] = centre + r + u;
        chunk.Positions[first + 3] = centre - r + u;
        var texCoords = chunk.TexCoords!;
        texCoords[first] = new Vector2(0, 0);
        texCoords[first + 1] = new Vector2(1, 0);
        texCoords[first + 2] = new Vector2(1, 1);
        texCoords[first + 3] = new Vector2(0, 1);
        chunk.Normals.AsSpan(first, 4).Clear();
        chunk.Colors.AsSpan(first, 4).Fill(color);
        // Turned the same way as the fan's triangles, so the quad faces the viewer too.
        var k = chunk.IndexCount;
        chunk.Indices[k] = (ushort)first;
        chunk.Indices[k + 1] = (ushort)(first + 2);
        chunk.Indices[k + 2] = (ushort)(first + 1);
        chunk.Indices[k + 3] = (ushort)first;
        chunk.Indices[k + 4] = (ushort)(first + 3);
        chunk.Indices[k + 5] = (ushort)(first + 2);
        chunk.VertexCount += 4;
        chunk.IndexCount += 6;
        VertexCount += 4;
        TriangleCount += 2;
    }

    private Chunk ChunkWithRoom(int vertices, int indices)
    {
        if (used > 0)
        {
            var last = chunks[used - 1];
            if (last.VertexCount + vertices <= ChunkVertices && last.IndexCount + indices <= ChunkIndices) return last;
        }
        if (used == chunks.Count) chunks.Add(new Chunk(Textured));
        return chunks[used++];
    }

    /// <summary>One draw's worth of vertices and 16-bit indices.</summary>
    public sealed class Chunk(bool textured)
    {
        public readonly Vector3[] Positions = new Vector3[ChunkVertices];
        public readonly Vector2[]? TexCoords = textured ? new Vector2[ChunkVertices] : null;
        public readonly Vector3[] Normals = new Vector3[ChunkVertices];
        public readonly Rgba8[] Colors = new Rgba8[ChunkVertices];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public int VertexCount;
        public int IndexCount;

        internal void Reset()
        {
            VertexCount = 0;
            IndexCount = 0;
        }
    }
}
