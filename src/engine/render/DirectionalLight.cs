namespace Foamride.Engine.Render;

/// <summary>
/// Sunlight: parallel rays along its object's +Z (<see cref="Transform.Forward"/>). The renderer uses the
/// first active one in the scene; with none, a default sun shines down from behind the viewer's left shoulder.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplies <see cref="Color"/>; 1 lights a face turned to the sun at its full colour.</summary>
    public float Intensity = 0.75f;
}
