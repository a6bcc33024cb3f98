namespace Foamride.Engine.Render;

/// <summary>
/// The sky behind the world, put on the camera's object: a gradient from <see cref="TopColor"/> overhead
/// to <see cref="HorizonColor"/> at the horizon, and distance fog that fades far geometry into the horizon
/// colour. Without one the camera clears to its <see cref="Camera.BackgroundColor"/> and there is no fog.
/// </summary>
public sealed class Sky : Component
{
    public Color TopColor = new(0.36f, 0.62f, 0.92f);
    public Color HorizonColor = new(0.78f, 0.9f, 0.98f);

    /// <summary>Distance from the camera, in world units, where fog starts.</summary>
    public float FogStart = 60f;

    /// <summary>Distance where geometry has fully faded into the horizon colour; at or below <see cref="FogStart"/> there is no fog.</summary>
    public float FogEnd = 160f;
}
