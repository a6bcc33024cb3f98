using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>
/// The GPU side of a <see cref="GeometryBatch"/>: one dynamic mesh per chunk, allocated at full chunk size
/// once, refilled every frame with the part in use and drawn with an identity matrix (the vertices are
/// already in world space).
/// </summary>
internal sealed unsafe class GpuBatch : IDisposable
{
    /// <summary>
    /// Sets of buffers used in turn: refilling a buffer that an earlier frame's draw may still be reading
    /// makes the driver wait for that frame to finish rasterising.
    /// </summary>
    private const int Frames = 3;

    private readonly List<Mesh>[] sets = Enumerable.Range(0, Frames).Select(_ => new List<Mesh>()).ToArray();
    private int frame;

    /// <param name="submitFirst">Hand the first chunk to the GL as soon as it is drawn (see <see cref="GlSubmit"/>),
    /// so that the rasteriser starts on it while the CPU sets up the rest.</param>
    public void Draw(GeometryBatch batch, Material material, bool submitFirst = false)
    {
        var meshes = sets[frame];
        frame = (frame + 1) % Frames;
        for (var i = 0; i < batch.ChunkCount; i++)
        {
            var chunk = batch.Chunks[i];
            if (chunk.IndexCount == 0) continue;
            while (meshes.Count <= i) meshes.Add(Allocate(batch.Textured));
            var mesh = meshes[i];
            fixed (Vector3* p = chunk.Positions) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, chunk.VertexCount * sizeof(Vector3), 0);
            fixed (Vector3* n = chunk.Normals) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, n, chunk.VertexCount * sizeof(Vector3), 0);
            fixed (Rgba8* c = chunk.Colors) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, chunk.VertexCount * sizeof(Rgba8), 0);
            if (chunk.TexCoords is { } uv)
                fixed (Vector2* t = uv) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, t, chunk.VertexCount * sizeof(Vector2), 0);
            fixed (ushort* x = chunk.Indices) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, x, chunk.IndexCount * sizeof(ushort), 0);
            var draw = mesh;
            draw.TriangleCount = chunk.IndexCount / 3;
            Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
            if (i == 0 && submitFirst && batch.ChunkCount > 1) GlSubmit.Now();
        }
    }

    public void Dispose()
    {
        foreach (var meshes in sets)
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            meshes.Clear();
        }
    }

    private static Mesh Allocate(bool textured)
    {
        var mesh = new Mesh(GeometryBatch.ChunkVertices, GeometryBatch.ChunkIndices / 3);
        mesh.AllocVertices();
        if (textured) mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(&mesh, true);
        return mesh;
    }
}
