namespace Foamride.Engine.Render;

/// <summary>The built-in shapes the renderer draws, each centred on its object and one unit across.</summary>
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
