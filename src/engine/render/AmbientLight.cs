namespace Foamride.Engine.Render;

/// <summary>
/// Light that comes from everywhere: faces turned up get <see cref="SkyColor"/>, faces turned down
/// <see cref="GroundColor"/>, and sideways faces a blend, so no face is ever black. The renderer uses the
/// first active one in the scene.
/// </summary>
public sealed class AmbientLight : Component
{
    public Color SkyColor = new(0.55f, 0.6f, 0.7f);
    public Color GroundColor = new(0.35f, 0.32f, 0.3f);
    public float Intensity = 1f;
}
