using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Render;

/// <summary>
/// The one shader of the world pass: vertex colours lit by one sun and a sky/ground ambient, faded into
/// the horizon colour with distance. Vertices arrive in world space (normals too); a zero normal marks an
/// unlit vertex (lamps, shadows), which keeps its plain colour. Lighting is worked out per vertex: under a
/// software GL the fragment stage is the costly one, and flat low-poly faces look the same either way.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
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
        void main()
        {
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
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    private readonly int sunDir, sunColor, ambientSky, ambientGround, fogColor, fogRange, eye;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
