using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>The traffic lights at the start line: the lamps lit while the race waits and the green lamp.</summary>
public sealed class TrafficLightsComponent : Component
{
    private MeshRenderer[] _disableLights = [];
    [Required] private MeshRenderer _greenLight = null!;

    /// <summary>Lit while the race waits; they go dark at the start.</summary>
    public IReadOnlyList<MeshRenderer> DisableLights => _disableLights;

    /// <summary>Lights up at the start.</summary>
    public MeshRenderer GreenLight => _greenLight;
}
