using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>
/// The one shader of the world pass: vertex colours lit by one sun and a sky/ground ambient, faded into
/// the horizon colour with distance. Vertices arrive in world space (normals too); a zero normal marks an
/// unlit vertex (lamps, shadows), which keeps its plain colour. Lighting is worked out per vertex: under a
/// software GL the fragment stage is the costly one, and flat low-poly faces look the same either way.
/// The soft-sprite kind fades each fragment from solid at the centre of its quad (texture coordinates
/// 0.5, 0.5) to clear at the inscribed circle, in arithmetic: under a software GL a texture fetch costs
/// more than the square root.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eye;
        out vec4 color;
        #ifdef SOFT_SPRITE
        in vec2 vertexTexCoord;
        out vec2 uv;
        #endif
        void main()
        {
        #ifdef SOFT_SPRITE
            uv = vertexTexCoord;
        #endif
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            float len = length(vertexNormal);
            vec3 lit = base;
            if (len > 0.5)
            {
                vec3 n = vertexNormal / len;
                float sun = max(dot(n, -sunDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                lit = base * (ambient + sunColor * sun);
            }
            float fog = fogRange.y > fogRange.x ? clamp((distance(vertexPosition, eye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            color = vec4(mix(lit, fogColor, fog), vertexColor.a * colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 color;
        out vec4 finalColor;
        #ifdef SOFT_SPRITE
        in vec2 uv;
        void main()
        {
            // Outside the circle nothing shows: dropping those fragments spares blending the quad's corners.
            vec2 p = uv * 2.0 - 1.0;
            float r2 = dot(p, p);
            if (r2 >= 1.0) discard;
            finalColor = vec4(color.rgb, color.a * (1.0 - sqrt(r2)));
        }
        #else
        void main() { finalColor = color; }
        #endif
        """;

    private readonly int sunDir, sunColor, ambientSky, ambientGround, fogColor, fogRange, eye;

    /// <param name="softSprite">Reads texture coordinates and fades the fragments into a soft round sprite.</param>
    public LitShader(bool softSprite = false)
    {
        var header = softSprite ? "#version 330\n#define SOFT_SPRITE\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader did not compile; see the GL log above.");
        sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        eye = Raylib.GetShaderLocation(Shader, "eye");
    }

    public Shader Shader { get; }

    public void Set(in WorldLighting l, Vector3 eyePosition)
    {
        Raylib.SetShaderValue(Shader, sunDir, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, l.Sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSky, l.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGround, l.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, eye, eyePosition, ShaderUniformDataType.Vec3);
    }

    // A material unloaded with this shader would unload the shader with it, so the shader is unloaded here only.
    public void Dispose() => Raylib.UnloadShader(Shader);
}
