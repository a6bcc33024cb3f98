namespace Foamride.Engine.Render;

/// <summary>
/// The built-in shapes the renderer draws, each centred on its object and one unit across:
/// a 1 x 1 x 1 box; a sphere of diameter 1; a cylinder of diameter 1 and height 1 along Y; a capsule of
/// diameter 1 and height 2 along Y; a 1 x 1 plane in XZ facing +Y; a cone with a base of diameter 1 at
/// y = -0.5 and its tip at y = +0.5.
/// </summary>
public enum Primitive { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Draws one primitive with its object's transform. Each renderer has its own material instance:
/// setting <see cref="MainColor"/> changes this object only.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Primitive Primitive = Primitive.Box;
    public Color MainColor = Color.White;

    /// <summary>Drawn without lighting (lamps, glows).</summary>
    public bool Unlit;

    /// <summary>Casts the soft blob shadow on the ground below it.</summary>
    public bool CastsBlobShadow;
}
