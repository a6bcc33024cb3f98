using System.Numerics;
using Foamride.Engine.Fx;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Render;

/// <summary>
/// Turns the collected renderers into this frame's triangles: skips what the camera cannot see, splits
/// opaque from see-through, and lays a soft blob shadow on the ground under each shadow caster.
/// </summary>
internal sealed class WorldBuilder
{
    /// <summary>A ground piece must be at least this wide (world units) on both axes; it keeps a chair's own parts from catching its shadow.</summary>
    public const float MinGroundHalfWidth = 1f;

    /// <summary>Shadow darkness right under a caster that stands on the ground.</summary>
    public const float ShadowAlpha = 0.42f;

    /// <summary>Height above the ground (world units) at which a shadow has faded out.</summary>
    public const float ShadowFadeHeight = 4f;

    private readonly List<Bounds> grounds = new();
    private readonly List<Bounds> casters = new();
    private readonly List<SeeThrough> seeThrough = new();

    /// <summary>
    /// Vertices of the opaque world that go to the GL ahead of the rest: a frame's clear, its sky and the first
    /// shapes of the scene (the ground, the player's chair), which the rasteriser fills while the CPU sets up
    /// the others. Measured on the 1080 x 1920 course: 500 to 1,000 saved most, 6,000 half as much.
    /// </summary>
    public const int OpaqueFirstPart = 1024;

    public GeometryBatch Opaque { get; } = new(firstChunkVertices: OpaqueFirstPart);
    public GeometryBatch Translucent { get; } = new();
    public GeometryBatch Shadows { get; } = new();
    public GeometryBatch Particles { get; } = new(textured: true);

    /// <summary>Particles drawn this frame.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>A particle's soft sprite reaches this many times its size: the fading rim makes it look about its size.</summary>
    public const float SpriteRadiusPerSize = 0.75f;

    /// <summary>Lays every live particle of the systems as a soft sprite facing the camera, skipping those out of view.</summary>
    public void BuildParticles(IReadOnlyList<ParticleSystem> systems, in CameraView view)
    {
        Particles.Clear();
        ParticleCount = 0;
        var right = view.Right;
        var up = view.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in system.Particles)
            {
                var radius = p.Size * SpriteRadiusPerSize;
                if (radius <= 0 || !view.CanSee(p.Position, radius)) continue;
                var color = system.ColorOf(p);
                if (color.A <= 0.004f) continue;
                Particles.AddSoftQuad(p.Position, radius * GeometryBatch.QuadRadiusPerFanRadius, right, up, Rgba8.From(color));
                ParticleCount++;
            }
        }
    }

    /// <summary>Renderers drawn this frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Renderers skipped because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    public void Build(IReadOnlyList<MeshRenderer> renderers, in CameraView view)
    {
        Opaque.Clear();
        Translucent.Clear();
        Shadows.Clear();
        grounds.Clear();
        casters.Clear();
        seeThrough.Clear();
        DrawnCount = 0;
        CulledCount = 0;

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var color = r.DrawnColor;
            if (color.A <= 0.004f) continue;
            var shape = PrimitiveShape.Of(r.Primitive);
            var world = r.Transform.LocalToWorld;
            var box = Bounds.Of(shape.HalfExtents, world);

            if (r.CastsBlobShadow) casters.Add(box);
            else if (color.A >= 1f && box.Half.X >= MinGroundHalfWidth && box.Half.Z >= MinGroundHalfWidth) grounds.Add(box);

            if (!view.CanSee(world.Translation, shape.BoundingRadius * MaxScale(world)))
            {
                CulledCount++;
                continue;
            }
            DrawnCount++;
            if (color.A >= 1f) Opaque.Add(shape, world, Rgba8.From(color), r.Unlit, view.Viewer);
            else seeThrough.Add(new SeeThrough(r, world, Vector3.Dot(world.Translation - view.Position, view.Forward)));
        }

        // Blended layers are drawn without depth writes, so the order decides what shows in front: farthest first.
        seeThrough.Sort(FarthestFirst);
        foreach (var s in seeThrough)
            Translucent.Add(PrimitiveShape.Of(s.Renderer.Primitive), s.World, Rgba8.From(s.Renderer.DrawnColor), s.Renderer.Unlit, view.Viewer);

        foreach (var caster in casters) AddShadow(caster, view);
    }

    private void AddShadow(Bounds caster, in CameraView view)
    {
        var bottom = caster.Centre.Y - caster.Half.Y;
        float? ground = null;
        foreach (var g in grounds)
        {
            var top = g.Centre.Y + g.Half.Y;
            if (top > bottom + 0.25f) continue;
            if (MathF.Abs(caster.Centre.X - g.Centre.X) > g.Half.X || MathF.Abs(caster.Centre.Z - g.Centre.Z) > g.Half.Z) continue;
            if (ground is null || top > ground) ground = top;
        }
        if (ground is not { } y) return;
        var height = MathF.Max(0, bottom - y);
        var fade = 1 - height / ShadowFadeHeight;
        if (fade <= 0) return;
        var radius = MathF.Max(caster.Half.X, caster.Half.Z) * (1.15f + 0.25f * height);
        var centre = new Vector3(caster.Centre.X, y + 0.02f, caster.Centre.Z);
        if (!view.CanSee(centre, radius)) return;
        Shadows.AddSoftDisc(centre, radius, new Rgba8(0, 0, 0, (byte)MathF.Round(255 * ShadowAlpha * fade)));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private readonly record struct SeeThrough(MeshRenderer Renderer, Matrix4x4 World, float Depth);

    private static readonly IComparer<SeeThrough> FarthestFirst = Comparer<SeeThrough>.Create(static (a, b) => b.Depth.CompareTo(a.Depth));
}
