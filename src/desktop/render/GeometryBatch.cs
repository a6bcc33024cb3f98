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
    /// <param name="firstChunkVertices">Room in the first chunk, for a batch whose first shapes should go to the GL
    /// on their own (see <see cref="GpuBatch.Draw"/>); at least the largest primitive's vertices.</param>
    public GeometryBatch(bool textured = false, int firstChunkVertices = ChunkVertices)
    {
        Textured = textured;
        FirstChunkVertices = Math.Clamp(firstChunkVertices, 256, ChunkVertices);
    }

    /// <summary>Vertices the first chunk takes before the next one starts; the others take <see cref="ChunkVertices"/>.</summary>
    public int FirstChunkVertices { get; }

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
    /// How near to edge-on (about a ten-thousandth of a radian) a face turned away from the viewer may be and
    /// still be sent: the GL decides those from rounded screen positions, and may yet draw a sliver of one.
    /// </summary>
    public const float EdgeOnSlack = 1e-4f;

    /// <summary>
    /// Adds a primitive moved by <paramref name="world"/> (row-vector matrix). An unlit shape gets zero
    /// normals, which the lit shader reads as "draw the plain colour". A mirroring matrix (negative
    /// determinant) has its triangles turned round so that they still face out. Given a
    /// <paramref name="viewer"/> (see <see cref="CameraView.Viewer"/>), the triangles that face away from it
    /// are left out, and so are the vertices only they use: the world pass culls those faces anyway, but a
    /// software GL shades every vertex sent and sets up every triangle before it finds one turned away.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Rgba8 color, bool unlit, Vector4? viewer = null)
    {
        var chunk = ChunkWithRoom(shape.VertexCount, shape.Indices.Length);
        var baseVertex = chunk.VertexCount;
        var positions = shape.Positions;
        var n = positions.Length;
        var invertible = Matrix4x4.Invert(world, out var inverse);

        // Which side of a face the viewer is on does not change under the world matrix, so the test runs on
        // the shape's own planes with the viewer brought into the shape's space. A flattened shape keeps all.
        var sendAll = viewer is null || !invertible;
        var local = sendAll ? default : Vector4.Transform(viewer.GetValueOrDefault(), inverse);
        var slack = -EdgeOnSlack * (new Vector3(local.X, local.Y, local.Z).Length() + MathF.Abs(local.W));
        var mirrored = world.GetDeterminant() < 0;
        int second = mirrored ? 2 : 1, third = mirrored ? 1 : 2;
        var indices = shape.Indices;
        var planes = shape.TrianglePlanes;
        var outIdx = chunk.Indices.AsSpan(chunk.IndexCount, indices.Length);
        // Each shape vertex a kept face uses gets the next free slot of the chunk; the others are not sent.
        // Without a viewer every vertex is sent, in the shape's order.
        Span<int> slot = stackalloc int[n];
        var used = 0;
        if (sendAll)
            for (; used < n; used++) slot[used] = used;
        else
            slot.Fill(-1);
        var written = 0;
        for (var t = 0; t < planes.Length; t++)
        {
            if (!sendAll && Vector4.Dot(planes[t], local) <= slack) continue;
            var i = 3 * t;
            outIdx[written] = Slot(slot, indices[i], baseVertex, ref used);
            outIdx[written + 1] = Slot(slot, indices[i + second], baseVertex, ref used);
            outIdx[written + 2] = Slot(slot, indices[i + third], baseVertex, ref used);
            written += 3;
        }

        var outPos = chunk.Positions.AsSpan(baseVertex, used);
        var outNrm = chunk.Normals.AsSpan(baseVertex, used);
        chunk.Colors.AsSpan(baseVertex, used).Fill(color);
        for (var v = 0; v < n; v++)
            if (slot[v] >= 0) outPos[slot[v]] = Vector3.Transform(positions[v], world);
        if (unlit)
        {
            outNrm.Clear();
        }
        else
        {
            // Normals go through the inverse transpose so that uneven scale keeps them perpendicular to the faces.
            var normalMatrix = Matrix4x4.Transpose(invertible ? inverse : Matrix4x4.Identity);
            var normals = shape.Normals;
            for (var v = 0; v < n; v++)
            {
                if (slot[v] < 0) continue;
                var d = Vector3.TransformNormal(normals[v], normalMatrix);
                var len = d.Length();
                outNrm[slot[v]] = len > 1e-12f ? d / len : Vector3.UnitY;
            }
        }
        chunk.VertexCount += used;
        chunk.IndexCount += written;
        VertexCount += used;
        TriangleCount += written / 3;
    }

    private static ushort Slot(Span<int> slot, int vertex, int baseVertex, ref int used)
    {
        if (slot[vertex] < 0) slot[vertex] = used++;
        return (ushort)(baseVertex + slot[vertex]);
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
            var room = used == 1 ? FirstChunkVertices : ChunkVertices;
            if (last.VertexCount + vertices <= room && last.IndexCount + indices <= ChunkIndices) return last;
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
