using System.Numerics;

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
/// setting <see cref="MainColor"/> changes this object only. A renderer whose drawn alpha is below 1 is
/// see-through: it is drawn blended over the solid world, after it, and hides nothing behind it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Primitive Primitive = Primitive.Box;
    public Color MainColor = Color.White;

    /// <summary>
    /// Multiplies the colour's alpha without touching the colour itself: 1 draws <see cref="MainColor"/> as it
    /// is, 0 hides the renderer. Code that fades an object for a while (a chair in the way of the camera) sets
    /// this and leaves the authored colour alone.
    /// </summary>
    public float Opacity = 1f;

    /// <summary>The colour drawn: <see cref="MainColor"/> with its alpha scaled by <see cref="Opacity"/> (clamped to 0..1; not a number counts as 1).</summary>
    public Color DrawnColor => MainColor.WithAlpha(MainColor.A * (float.IsNaN(Opacity) ? 1f : Mathx.Clamp01(Opacity)));

    /// <summary>Drawn without lighting (lamps, glows).</summary>
    public bool Unlit;

    /// <summary>Casts the soft blob shadow on the ground below it.</summary>
    public bool CastsBlobShadow;

    /// <summary>The world box that holds the shape as its object's transform places it.</summary>
    public Bounds WorldBounds => Bounds.Of(HalfSize(Primitive), Transform.LocalToWorld);

    /// <summary>Half the size of a primitive in its own unit space (see <see cref="Engine.Render.Primitive"/>).</summary>
    public static Vector3 HalfSize(Primitive primitive) => primitive switch
    {
        Primitive.Capsule => new Vector3(0.5f, 1f, 0.5f),
        Primitive.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };
}
