/*
 * Measures how fast plain raylib can draw a scene that the caller has already built in the host.
 * Run opens its own window and prepares what stays fixed: a mesh per primitive kind, one shader
 * and material, and a draw list of world matrices and colours. Each turn of the loop advances the
 * host first, then reads back the camera and the particles, so an object that moves after the
 * start is still drawn where it began. The timing is printed after the loop, and the GPU resources
 * are released while the window still exists.
 */
using System.Diagnostics;
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Foamride.Engine.Render;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Foamride.Desktop.Bench;

/// <summary>
/// The baseline for the renderer's frame rate: the same primitives drawn by a plain raylib loop, the way
/// raylib's own examples do it: one indexed mesh per primitive kind, one lit material, a DrawMesh per
/// object with its world matrix worked out once, particles as DrawBillboard sprites, the HUD as direct
/// 2D calls. The host still runs every frame, so the game-side work (particles, spinners) is the same.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// The normal goes through matNormal with w = 0, which drops any translation and leaves only
    /// the turn and scale.
    /// </summary>
    private const string Vs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 n;
        void main() { n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz); gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// A face turned away from the light keeps the ambient share alone, 0.35 of its colour with the
    /// value set in Run, and one facing it squarely gets 0.35 + 0.65 = 1.
    /// </summary>
    private const string Fs = """
        #version 330
        in vec3 n; uniform vec4 colDiffuse; uniform vec3 lightDir; uniform vec3 ambient; out vec4 finalColor;
        void main() { float d = max(dot(normalize(n), -lightDir), 0.0);
                      finalColor = vec4(colDiffuse.rgb * (ambient + (1.0 - ambient) * d), colDiffuse.a); }
        """;

    public static int Run(Host host, long frames, int width, int height)
    {
        var renderers = host.Scene.FindAll<MeshRenderer>();
        // The scene must hold a camera; without one the loop fails at its first use.
        var camera = host.Scene.FindFirst<Engine.Render.Camera>()!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling as the renderer would choose it on this machine: set FOAMRIDE_MSAA=1 to compare with it on.
        var msaa = Environment.GetEnvironmentVariable("FOAMRIDE_MSAA") == "1";
        // Window flags count only if they are set before InitWindow. Loading meshes, shaders and
        // textures needs the GPU context that InitWindow creates, so all of that comes after it.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Foamride bare");
        Raylib.SetTargetFPS(0);

        // The draw list indexes this array with the enum's number, so the Primitive values must
        // run from 0 without gaps.
        var meshes = Enum.GetValues<Primitive>().Select(Upload).ToArray();
        var shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), WorldLighting.DefaultSunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.35f), ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // System.Numerics keeps the translation in the fourth row and raylib expects it in the
        // fourth column, hence the transpose.
        var draws = renderers.Select(r => (mesh: meshes[(int)r.Primitive], world: Matrix4x4.Transpose(r.Transform.LocalToWorld), color: ToRaylib(r.MainColor))).ToArray();
        var dotImage = Raylib.GenImageGradientRadial(32, 32, 0, Color.White, new Color(255, 255, 255, 0));
        var dot = Raylib.LoadTextureFromImage(dotImage);
        Raylib.UnloadImage(dotImage);
        var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 96, null, 0);
        if (!Raylib.IsFontValid(font)) font = Raylib.GetFontDefault();
        var particles = ParticleSimulation.Of(host);

        var total = Stopwatch.StartNew();
        for (long f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            host.Display.Width = Raylib.GetScreenWidth();
            host.Display.Height = Raylib.GetScreenHeight();
            // A slow frame advances the game by at most 0.1 s: after a stall of 0.25 s the host
            // still gets 0.1.
            host.Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
            var t = camera.Transform;
            var cam = new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            // BeginMode3D builds its projection from these planes, so they have to be set before
            // it.
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            Raylib.BeginMode3D(cam);
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Looking along +Z, raylib's right-handed view would put +X on the left, so the
            // projection is mirrored. That reverses the winding of the triangles on screen, and
            // front-face culling (0) makes up for it until back-face culling (1) returns for the
            // HUD.
            Rlgl.Scalef(-1, 1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(0);
            foreach (var (mesh, world, color) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, material, world);
            }
            // With depth writes off, particles are still hidden by solid objects but do not cut
            // holes in one another.
            Rlgl.DisableDepthMask();
            foreach (var system in particles.Systems)
                foreach (ref readonly var p in system.Particles)
                    Raylib.DrawBillboard(cam, dot, p.Position, p.Size * 1.5f, ToRaylib(system.ColorOf(p)));
            // Billboards wait in raylib's batch. It must be flushed here, or they would be drawn
            // after depth writes are on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            var sw = Raylib.GetScreenWidth();
            // HUD sizes are given for a window 540 wide; at 1080 the scale is 2 and the title is
            // 112 pixels high.
            var scale = sw / 540f;
            var title = Raylib.MeasureTextEx(font, "LEVEL 3", 56 * scale, 0);
            Raylib.DrawTextEx(font, "LEVEL 3", new Vector2((sw - title.X) / 2, 40 * scale), 56 * scale, 0, Color.White);
            Raylib.DrawRectangleRounded(new Rectangle(70 * scale, 120 * scale, 400 * scale, 34 * scale), 1, 12, new Color(38, 38, 38, 216));
            Raylib.DrawRectangleRounded(new Rectangle(74 * scale, 124 * scale, 270 * scale, 26 * scale), 1, 12, new Color(51, 217, 77, 255));
            Raylib.DrawTextEx(font, "FUEL", new Vector2(84 * scale, 127 * scale), 20 * scale, 0, Color.White);
            Raylib.EndDrawing();
        }
        var s = total.Elapsed.TotalSeconds;
        Console.WriteLine($"bench: {frames} frames in {s:F2} s: {frames / s:F1} fps, {s * 1000 / Math.Max(1, frames):F2} ms a frame (bare raylib, {draws.Length} DrawMesh calls)");
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(dot);
        // Only the map array is freed here, because the shader has its own unload on the next
        // line.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
        // The default font belongs to raylib, which frees it with the window, so only a font
        // loaded from disk is unloaded.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    private static Mesh Upload(Primitive primitive)
    {
        var shape = PrimitiveShape.Of(primitive);
        var mesh = new Mesh(shape.VertexCount, shape.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        // UploadMesh writes the GPU buffer ids into this local struct, so the copy returned must
        // be taken afterwards. False asks for static buffers, as the vertices do not change.
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>
    /// Expects channels from 0 to 1 and cuts off the fraction: 0.5 becomes 127.
    /// </summary>
    private static Color ToRaylib(Engine.Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
