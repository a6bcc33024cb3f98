using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Render;

/// <summary>The scene's light and sky for one frame, as linear RGB vectors the shader takes; defaults when the scene has none.</summary>
internal readonly record struct WorldLighting(
    Vector3 SunDirection, Vector3 Sun, Vector3 AmbientSky, Vector3 AmbientGround,
    Vector3 FogColor, float FogStart, float FogEnd, Color SkyTop, Color SkyHorizon, bool HasSky)
{
    /// <summary>From behind the viewer's left shoulder and above, so the faces a camera behind the rider sees are lit.</summary>
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    /// <summary>From the first active light, ambient light and sky found in the scene (each may be missing).</summary>
    public static WorldLighting Of(DirectionalLight? sun, AmbientLight? ambient, Sky? sky, Camera? camera)
    {
        var background = camera?.BackgroundColor ?? new Color(0.53f, 0.78f, 0.95f);

        var sunDirection = sun is { Enabled: true } ? SafeNormalize(sun.Transform.Forward) : DefaultSunDirection;
        var sunLight = sun is { Enabled: true } ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.72f, 0.7f, 0.65f);
        var ambientSky = ambient is { Enabled: true } ? Rgb(ambient.SkyColor) * ambient.Intensity : new Vector3(0.55f, 0.6f, 0.7f);
        var ambientGround = ambient is { Enabled: true } ? Rgb(ambient.GroundColor) * ambient.Intensity : new Vector3(0.35f, 0.32f, 0.3f);

        if (sky is { Enabled: true })
            return new WorldLighting(sunDirection, sunLight, ambientSky, ambientGround, Rgb(sky.HorizonColor),
                sky.FogStart, sky.FogEnd, sky.TopColor, sky.HorizonColor, true);
        return new WorldLighting(sunDirection, sunLight, ambientSky, ambientGround, Rgb(background), 0, 0, background, background, false);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : DefaultSunDirection;
}
