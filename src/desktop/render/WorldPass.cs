using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>Draws the 3D world of one frame: sky, opaque geometry, then blob shadows, see-through geometry and particles.</summary>
internal sealed unsafe class WorldPass : IDisposable
{
    private readonly LitShader shader = new();
    private readonly LitShader spriteShader = new(softSprite: true);
    private readonly GpuBatch opaque = new();
    private readonly GpuBatch shadows = new();
    private readonly GpuBatch translucent = new();
    private readonly GpuBatch particles = new();
    private Material material;
    private Material spriteMaterial;

    public WorldPass()
    {
        material = NewMaterial(shader);
        spriteMaterial = NewMaterial(spriteShader);
    }

    public WorldBuilder Builder { get; } = new();

    public void DrawSky(in CameraView view, in WorldLighting lighting, int width, int height)
    {
        Raylib.ClearBackground(ToRaylib(lighting.SkyHorizon));
        if (!lighting.HasSky) return;
        var horizon = view.HorizonRow(height);
        if (horizon <= 0) return;
        var bottom = (int)MathF.Min(horizon, height);
        // The gradient reaches the horizon colour at the horizon line; below it the ground hides the rest.
        var top = horizon > height
            ? Engine.Color.Lerp(lighting.SkyTop, lighting.SkyHorizon, height / horizon)
            : lighting.SkyHorizon;
        Raylib.DrawRectangleGradientV(0, 0, width, bottom, ToRaylib(lighting.SkyTop), ToRaylib(top));
    }

    /// <summary>Draws what <see cref="Builder"/> built for this frame.</summary>
    public void DrawWorld(in CameraView view, in WorldLighting lighting)
    {
        shader.Set(lighting, view.Position);
        spriteShader.Set(lighting, view.Position);
        LeftHandedView.Begin(view);
        var opaqueLater = Builder.Opaque.TriangleCount - (Builder.Opaque.ChunkCount > 0 ? Builder.Opaque.Chunks[0].IndexCount / 3 : 0);
        opaque.Draw(Builder.Opaque, material, submitFirst: GlSubmit.PaysBefore(opaqueLater));
        if (Builder.Shadows.ChunkCount > 0 || Builder.Translucent.ChunkCount > 0 || Builder.Particles.ChunkCount > 0)
        {
            // See-through layers test against the opaque depth but do not write it, so they never hide each other.
            // With many of them, the opaque world goes to the GL first: it fills that while they are set up.
            var layers = Builder.Shadows.TriangleCount + Builder.Translucent.TriangleCount + Builder.Particles.TriangleCount;
            if (GlSubmit.PaysBefore(layers)) GlSubmit.Now();
            else Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            shadows.Draw(Builder.Shadows, material);
            translucent.Draw(Builder.Translucent, material);
            particles.Draw(Builder.Particles, spriteMaterial);
            Rlgl.EnableDepthMask();
        }
        LeftHandedView.End();
    }

    public void Dispose()
    {
        opaque.Dispose();
        shadows.Dispose();
        translucent.Dispose();
        particles.Dispose();
        // The default material's maps are freed by hand: UnloadMaterial would also unload the shared shader.
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(spriteMaterial.Maps);
        shader.Dispose();
        spriteShader.Dispose();
    }

    private static Material NewMaterial(LitShader litShader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = litShader.Shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        return m;
    }

    internal static Color ToRaylib(Engine.Color c)
    {
        var b = Rgba8.From(c);
        return new Color(b.R, b.G, b.B, b.A);
    }
}
