/*
 * Checks the triangles that GeometryBatch lays into its chunks, by reading back each chunk's
 * positions, indices, normals, colours and texture corners. A test fills a batch through Add,
 * AddSoftSprite, AddSoftDisc or AddSoftQuad, then recomputes the geometry from the stored corners.
 * A triangle's facing is taken from the cross product of its edges, so the order of its three
 * indices matters as much as where they point. The later tests cover how shapes spread over chunks
 * when one fills up. Each test makes its own batches, so none depends on another.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Render;

public class GeometryBatchTests
{
    /// <summary>
    /// The poses cover both signs of the determinant, because a mirroring matrix reverses the
    /// winding of a triangle and an even number of mirrorings restores it. Scales of -1, -2, 1
    /// multiply to 2, so the winding stays; 1.5, 1, -0.5 multiply to -0.75, so it must be swapped.
    /// Uneven scales are there because they bend normals away from their faces unless these are
    /// transformed differently from positions.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Poses => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3, 1, -2) },
        { "turned, stretched", Matrix4x4.CreateScale(2, 0.5f, 1) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(1, 2, 3) },
        { "mirrored", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 5) },
        { "mirrored twice, turned", Matrix4x4.CreateScale(-1, -2, 1) * Matrix4x4.CreateRotationY(1f) },
        { "mirrored, stretched, turned", Matrix4x4.CreateScale(1.5f, 1, -0.5f) * Matrix4x4.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void AddedShapes_StillFaceOutward_WithUnitNormals(string pose, Matrix4x4 world)
    {
        foreach (var primitive in new[] { Primitive.Box, Primitive.Cylinder, Primitive.Cone })
        {
            var batch = new GeometryBatch();
            batch.Add(PrimitiveShape.Of(primitive), world, new Rgba8(255, 0, 0, 255), unlit: false);
            var chunk = batch.Chunks[0];
            // The translation is where the shape's own origin lands, so it serves as the inside
            // point that outward is measured from. That works only for shapes that surround their
            // origin.
            var centre = world.Translation;
            for (var i = 0; i < chunk.IndexCount; i += 3)
            {
                var p = chunk.Positions;
                int a = chunk.Indices[i], b = chunk.Indices[i + 1], c = chunk.Indices[i + 2];
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                // The cross product's length is twice the triangle's area. A triangle with no area
                // has no direction to test, so it is passed over.
                if (face.Length() < 1e-6f) continue;
                var outward = (p[a] + p[b] + p[c]) / 3 - centre;
                Assert.True(Vector3.Dot(face, outward) > 0, $"{pose} {primitive}: triangle {i / 3} faces inward");
                Assert.True(Vector3.Dot(chunk.Normals[a], outward) > 0, $"{pose} {primitive}: normal points inward");
                // Compared to three decimals: the stretching poses would leave normals longer or
                // shorter than 1 if they were not normalised after the transform.
                Assert.Equal(1f, chunk.Normals[a].Length(), 3);
            }
        }
    }

    /// <summary>Viewers as <see cref="CameraView.Viewer"/> gives them: eyes (w = 1) and directions back to an orthographic camera (w = 0).</summary>
    private static readonly Vector4[] Viewers =
    [
        new(0, 3, -10, 1), new(4, -2, 6, 1), new(0.2f, 0.3f, 0.4f, 1), new(-0.5f, 0.8f, -0.3f, 0), new(1, 0, 0, 0),
    ];

    [Theory]
    [MemberData(nameof(Poses))]
    public void GivenAViewer_OnlyTheFacesTurnedToIt_AndTheirVertices_AreSent(string pose, Matrix4x4 world)
    {
        // Totals over all primitives and viewers of one pose. They guard against a test that
        // passes because nothing was compared.
        int kept = 0, dropped = 0;
        foreach (var primitive in Enum.GetValues<Primitive>())
        {
            // Added without a viewer, this batch holds the shape's full set of triangles, the
            // reference that the culled batch is judged against.
            var all = new GeometryBatch();
            all.Add(PrimitiveShape.Of(primitive), world, new Rgba8(255, 0, 0, 255), unlit: false);
            foreach (var viewer in Viewers)
            {
                var seen = new GeometryBatch();
                seen.Add(PrimitiveShape.Of(primitive), world, new Rgba8(255, 0, 0, 255), unlit: false, viewer);
                // Triangles are matched by exact equality of their corners, in order. Both batches
                // must therefore compute identical positions and start each triangle at the same
                // corner.
                var sent = Triangles(seen.Chunks[0]).ToList();
                var turnedTo = new List<(Vector3, Vector3, Vector3)>();
                foreach (var (a, b, c) in Triangles(all.Chunks[0]))
                {
                    var face = Vector3.Cross(b - a, c - a);
                    if (face.Length() < 1e-6f) continue;
                    // An eye needs the direction from the triangle to it, and any corner will do,
                    // since the sign is the same across a flat face. With w = 0 the vector is
                    // already a direction and the same for the whole shape.
                    var toViewer = viewer.W == 0 ? new Vector3(viewer.X, viewer.Y, viewer.Z) : new Vector3(viewer.X, viewer.Y, viewer.Z) - a;
                    // With both vectors normalised this is the cosine of the angle between them,
                    // so the 1e-3 margin means about 0.06 degrees from edge-on, whatever the
                    // triangle's size.
                    var facing = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(toViewer));
                    // Within a hair of edge-on either way is right; everything else must go where it faces.
                    if (facing > 1e-3f)
                    {
                        turnedTo.Add((a, b, c));
                    }
                    else if (facing < -1e-3f)
                    {
                        Assert.DoesNotContain((a, b, c), sent);
                        dropped++;
                    }
                }
                Assert.All(turnedTo, t => Assert.Contains(t, sent));
                kept += turnedTo.Count;

                // No vertex is sent that no sent triangle uses.
                var chunk = seen.Chunks[0];
                // Only the first IndexCount entries are counted, as the array may be longer than
                // what is filled. If the distinct indices number as many as the vertices, no
                // vertex is left over.
                var used = chunk.Indices.Take(chunk.IndexCount).Distinct().Count();
                Assert.Equal(chunk.VertexCount, used);
                Assert.Equal(chunk.IndexCount / 3, seen.TriangleCount);
            }
        }
        Assert.True(kept > 0 && dropped > 0, $"{pose}: {kept} faces kept, {dropped} dropped");
    }

    /// <summary>A chunk's triangles by their corners, in the order the GL winds them.</summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(GeometryBatch.Chunk chunk)
    {
        // Runs lazily, reading the chunk's arrays while it is enumerated, so a caller that needs a
        // lasting copy must make a list.
        for (var i = 0; i < chunk.IndexCount; i += 3)
            yield return (chunk.Positions[chunk.Indices[i]], chunk.Positions[chunk.Indices[i + 1]], chunk.Positions[chunk.Indices[i + 2]]);
    }

    [Fact]
    public void UnlitShapes_CarryZeroNormals_AndTheirColour()
    {
        var batch = new GeometryBatch();
        var lamp = new Rgba8(255, 40, 30, 255);
        batch.Add(PrimitiveShape.Of(Primitive.Sphere), Matrix4x4.Identity, lamp, unlit: true);
        var chunk = batch.Chunks[0];
        Assert.All(chunk.Normals.Take(chunk.VertexCount), n => Assert.Equal(Vector3.Zero, n));
        Assert.All(chunk.Colors.Take(chunk.VertexCount), c => Assert.Equal(lamp, c));
    }

    [Fact]
    public void SoftSpritesFaceTheViewer_AndSoftDiscsFaceUp()
    {
        var view = new CameraView(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.8f, 0.4f, 0.1f), false, 60, 5, 0.1f, 100, 0.5f);
        var batch = new GeometryBatch();
        batch.AddSoftSprite(new Vector3(4, 3, 9), 0.5f, view.Right, view.Up, new Rgba8(255, 255, 255, 200));
        batch.AddSoftDisc(new Vector3(0, 0.02f, 5), 1f, new Rgba8(0, 0, 0, 100));
        var chunk = batch.Chunks[0];
        // The sprite is added first, so triangles 0 to 5 are its own and those from 6 on belong to
        // the disc. A change to the sprite's triangle count must be matched here.
        var spriteTriangles = 6;
        for (var i = 0; i < chunk.IndexCount; i += 3)
        {
            var p = chunk.Positions;
            var face = Vector3.Cross(p[chunk.Indices[i + 1]] - p[chunk.Indices[i]], p[chunk.Indices[i + 2]] - p[chunk.Indices[i]]);
            // The sprite should face back along the view direction, while the disc lies flat and
            // faces straight up wherever the camera looks.
            var towards = i / 3 < spriteTriangles ? -view.Forward : Vector3.UnitY;
            Assert.True(Vector3.Dot(face, towards) > 0, $"triangle {i / 3} is turned away");
        }
        // Solid in the middle, clear at the rim.
        Assert.Equal(200, chunk.Colors[0].A);
        Assert.Equal(0, chunk.Colors[1].A);
    }

    [Fact]
    public void SoftQuads_FaceTheViewer_SpanTheTexture_AndReachTheirRadius()
    {
        var view = new CameraView(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(-0.6f, 0.3f, 0.2f), false, 60, 5, 0.1f, 100, 0.5f);
        var batch = new GeometryBatch(textured: true);
        var centre = new Vector3(2, 3, 8);
        var color = new Rgba8(250, 120, 30, 180);
        // The box goes in first so that the quad does not start at vertex 0: its indices have to
        // be shifted past the box's vertices, which the range check below would show if they were
        // not.
        batch.Add(PrimitiveShape.Of(Primitive.Box), Matrix4x4.Identity, new Rgba8(9, 9, 9, 255), unlit: false);
        batch.AddSoftQuad(centre, 0.5f, view.Right, view.Up, color);

        var chunk = batch.Chunks[0];
        var first = chunk.VertexCount - 4;
        Assert.Equal(2, batch.TriangleCount - PrimitiveShape.Of(Primitive.Box).Indices.Length / 3);
        for (var i = chunk.IndexCount - 6; i < chunk.IndexCount; i += 3)
        {
            var p = chunk.Positions;
            int a = chunk.Indices[i], b = chunk.Indices[i + 1], c = chunk.Indices[i + 2];
            Assert.All(new[] { a, b, c }, v => Assert.InRange(v, first, first + 3));
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(face, -view.Forward) > 0, $"quad triangle {i} is turned away");
        }
        for (var v = first; v < first + 4; v++)
        {
            var offset = chunk.Positions[v] - centre;
            // Each corner is half a side out along both axes, and its texture corner matches its side.
            Assert.Equal(0.5f, MathF.Abs(Vector3.Dot(offset, view.Right)), 4);
            Assert.Equal(0.5f, MathF.Abs(Vector3.Dot(offset, view.Up)), 4);
            var uv = chunk.TexCoords![v];
            // Right and up map to 1, left and down to 0: the corner at +0.5 right and -0.5 up must
            // carry (1, 0).
            Assert.Equal(Vector3.Dot(offset, view.Right) > 0 ? 1f : 0f, uv.X);
            Assert.Equal(Vector3.Dot(offset, view.Up) > 0 ? 1f : 0f, uv.Y);
            Assert.Equal(color, chunk.Colors[v]);
            Assert.Equal(Vector3.Zero, chunk.Normals[v]);
        }
    }

    [Fact]
    public void SoftQuads_NeedATexturedBatch()
    {
        var batch = new GeometryBatch();
        Assert.Null(new GeometryBatch.Chunk(false).TexCoords);
        // A batch made without the textured flag has nowhere to put texture corners, so the call
        // must throw rather than lay a quad without them.
        Assert.Throws<InvalidOperationException>(() => batch.AddSoftQuad(Vector3.Zero, 1f, Vector3.UnitX, Vector3.UnitY, new Rgba8(1, 1, 1, 1)));
    }

    [Fact]
    public void AShortFirstChunk_TakesOnlyTheFirstShapes_AndTheNextOnesFillUp()
    {
        var box = PrimitiveShape.Of(Primitive.Box);
        var batch = new GeometryBatch(firstChunkVertices: 300);
        var count = 3000;
        // Each box is moved by its own number along x, so a position tells which box it came from.
        for (var i = 0; i < count; i++) batch.Add(box, Matrix4x4.CreateTranslation(i, 0, 0), new Rgba8(1, 2, 3, 255), false);

        // 12 boxes of 24 vertices fit in 300; the rest go 2,730 to a full chunk.
        Assert.Equal(12 * box.VertexCount, batch.Chunks[0].VertexCount);
        // The integer division drops the part of a box that would not fit, so a shape is never
        // split over two chunks: 2,730 boxes make 65,520 vertices, and the last 258 boxes go to a
        // third chunk.
        Assert.Equal(GeometryBatch.ChunkVertices / box.VertexCount * box.VertexCount, batch.Chunks[1].VertexCount);
        Assert.Equal(count * box.VertexCount, Enumerable.Range(0, batch.ChunkCount).Sum(k => batch.Chunks[k].VertexCount));
        // Boxes 0 to 11 filled the first chunk, so the second must open with box 12, which shows
        // that shapes keep the order they were added in.
        Assert.Equal(new Vector3(12, 0, 0), batch.Chunks[1].Positions[0] - box.Positions[0]);
    }

    [Fact]
    public void ManyShapes_SplitIntoChunks_WhoseIndicesStayInside()
    {
        var batch = new GeometryBatch();
        var sphere = PrimitiveShape.Of(Primitive.Sphere);
        // Enough for two full chunks and seven spheres over, which forces a third.
        var count = GeometryBatch.ChunkVertices / sphere.VertexCount * 2 + 7;
        for (var i = 0; i < count; i++) batch.Add(sphere, Matrix4x4.CreateTranslation(i, 0, 0), new Rgba8(1, 2, 3, 255), false);

        Assert.Equal(3, batch.ChunkCount);
        Assert.Equal(count * sphere.VertexCount, batch.VertexCount);
        for (var k = 0; k < batch.ChunkCount; k++)
        {
            var chunk = batch.Chunks[k];
            Assert.InRange(chunk.VertexCount, 1, GeometryBatch.ChunkVertices);
            // Indices count from the start of their own chunk, not of the batch, so each must stay
            // below that chunk's vertex count.
            Assert.All(chunk.Indices.Take(chunk.IndexCount), i => Assert.True(i < chunk.VertexCount));
        }

        // After Clear the batch must fill from its first chunk again, with nothing left of the
        // earlier spheres in the counts.
        batch.Clear();
        batch.Add(sphere, Matrix4x4.Identity, new Rgba8(1, 2, 3, 255), false);
        Assert.Equal(1, batch.ChunkCount);
        Assert.Equal(sphere.VertexCount, batch.Chunks[0].VertexCount);
    }
}
